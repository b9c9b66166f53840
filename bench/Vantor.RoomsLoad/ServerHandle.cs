using System.Diagnostics;
using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>A child server process pinned to its cores with taskset.</summary>
internal sealed class ServerHandle : IDisposable
{
    private readonly Process process;

    /// <summary>How long the child may take to listen.</summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long the child may take to answer a question (it answers from its own thread, at once).</summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private readonly string kind;

    public ServerHandle(string kind, int updateMs, string cores, int threads, bool nativeSockets, int coalesceMs)
    {
        this.kind = kind;
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo("taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cores);
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantor.RoomsLoad.dll"));
        }
        foreach (var a in new[] { "--serve", kind, "--update-ms", updateMs.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        if (nativeSockets)
        {
            start.ArgumentList.Add("--native-sockets");
        }
        start.ArgumentList.Add("--coalesce-ms");
        start.ArgumentList.Add(coalesceMs.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--server-threads");
        start.ArgumentList.Add(threads.ToString(CultureInfo.InvariantCulture));
        // The driver's parallel collector is for its thousands of clients; the server gets the executable's.
        start.Environment["DOTNET_gcServer"] = "0";
        process = Process.Start(start) ?? throw new InvalidOperationException("taskset did not start.");
        var first = process.StandardOutput.ReadLineAsync();
        if (!first.Wait(StartTimeout))
        {
            process.Kill();
            throw new TimeoutException($"The {kind} server did not listen within {StartTimeout.TotalSeconds:0} s.");
        }
        var line = first.Result;
        if (line is null || !line.StartsWith("port ", StringComparison.Ordinal))
        {
            process.WaitForExit(5000);
            throw new InvalidOperationException($"The {kind} server ended before it listened{(line is null ? "" : ": " + line)}.");
        }
        Port = int.Parse(line.AsSpan(5), CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    /// <summary>Whether the child ended (crashed or killed), and how.</summary>
    public string? Ended => process.HasExited ? $"the {kind} server ended (exit code {process.ExitCode})" : null;

    public (double CpuMs, long Sent, long Received, double UserMs, long PacketsOut, long PacketsIn) Stat()
    {
        var parts = Ask("stat").Split(' ');
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture), double.Parse(parts[4], CultureInfo.InvariantCulture), long.Parse(parts[6], CultureInfo.InvariantCulture), long.Parse(parts[7], CultureInfo.InvariantCulture));
    }

    /// <summary>The server's own counters (the room server's statistics; empty for the bare relay).</summary>
    public string Counters() => Ask("counters");

    /// <summary>
    /// One line of question and answer. A child that ended, or hangs (stopped, or its process wedged), is an error
    /// within <see cref="AnswerTimeout"/>: the driver never waits on it for ever.
    /// </summary>
    private string Ask(string question)
    {
        try
        {
            process.StandardInput.WriteLine(question);
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            throw new InvalidOperationException(Ended ?? $"the {kind} server stopped reading");
        }
        var answer = process.StandardOutput.ReadLineAsync();
        if (!answer.Wait(AnswerTimeout))
        {
            process.Kill();
            throw new TimeoutException($"the {kind} server did not answer \"{question}\" within {AnswerTimeout.TotalSeconds:0} s");
        }
        return answer.Result ?? throw new InvalidOperationException(Ended ?? $"the {kind} server closed its output");
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.WriteLine("quit");
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
        }
        if (!process.WaitForExit(5000))
        {
            process.Kill();
        }
        process.Dispose();
    }
}
