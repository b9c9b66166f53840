using System.Diagnostics;
using System.Globalization;

namespace Vantor.RoomsLoad;

/// <summary>A child server process pinned to one core with taskset.</summary>
internal sealed class ServerHandle : IDisposable
{
    private readonly Process process;

    public ServerHandle(string kind, int updateMs, int core, bool nativeSockets, int coalesceMs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo("taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(core.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerHandle).Assembly.Location);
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
        process = Process.Start(start) ?? throw new InvalidOperationException("taskset did not start.");
        var first = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server ended before it listened.");
        Port = int.Parse(first.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public (double CpuMs, long Sent, long Received, double UserMs, long PacketsOut, long PacketsIn) Stat()
    {
        process.StandardInput.WriteLine("stat");
        process.StandardInput.Flush();
        var parts = (process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server ended.")).Split(' ');
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture), double.Parse(parts[4], CultureInfo.InvariantCulture), long.Parse(parts[6], CultureInfo.InvariantCulture), long.Parse(parts[7], CultureInfo.InvariantCulture));
    }

    /// <summary>The server's own counters (the room server's statistics; empty for the bare relay).</summary>
    public string Counters()
    {
        process.StandardInput.WriteLine("counters");
        process.StandardInput.Flush();
        return process.StandardOutput.ReadLine() ?? "";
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
