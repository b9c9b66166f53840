/*
 * Starts the game as a child process with an isolated environment and gathers its output. Run is
 * the short form, starting the game, waiting and cleaning up, while Start hands back a Running for
 * tests that act on the game while it is alive. Running collects stdout and stderr line by line in
 * the background, and Wait turns them into a Result with the exit code. Whoever calls Start must
 * dispose the Running, which kills a game that has not ended.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Vantor.Desktop.Tests;

/// <summary>Runs the real game executable (the build output beside the tests) and collects what it printed.</summary>
internal static class GameProcess
{
    public const string NoDisplayReason = "No display: DISPLAY is not set (run under Xvfb, as .ci/run does).";

    /// <summary>
    /// An empty DISPLAY counts as none.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Throws TimeoutException when the game outlives the limit. A nonzero exit code does not
    /// throw; it is returned for the test to judge.
    /// </summary>
    public static Result Run(IEnumerable<string> arguments, bool withDisplay = true, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using Running game = Start(arguments, withDisplay, environment);
        return game.Wait(timeoutSeconds);
    }

    /// <summary>Starts the game and returns at once; <see cref="Running.Wait"/> collects the result.</summary>
    public static Running Start(IEnumerable<string> arguments, bool withDisplay = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        // VANTOR_TEST_EXECUTABLE runs these tests against another build of the game, such as the published one.
        string? executable = Environment.GetEnvironmentVariable("VANTOR_TEST_EXECUTABLE") is { Length: > 0 } given ? Path.GetFullPath(given) : null;
        // A given path was made absolute above because the child's working directory is the
        // temporary folder. Without one, the dotnet host runs the Vantor.dll beside the tests,
        // preferring the host named by DOTNET_HOST_PATH.
        var start = new ProcessStartInfo(executable ?? (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet"))
        {
            // Redirecting the streams and setting the child's environment both require
            // UseShellExecute to be false.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (executable is null)
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantor.dll"));
        }
        foreach (string argument in arguments)
        {
            // Each entry arrives as one argument, so paths with spaces need no quoting.
            start.ArgumentList.Add(argument);
        }
        // The player's own configuration, log and analytics stay untouched by test runs.
        string home = TempFolder();
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // No ad downloads, so a windowed run never starts the local server on its fixed ports.
        start.Environment["VANTOR_ADCONFIGURL"] = "none";
        // Applied after the defaults above, so a test can override them, as one does with
        // XDG_DATA_HOME to find the log.
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        if (!withDisplay)
        {
            // The child inherits the test process's variables, so DISPLAY has to be removed rather
            // than merely left unset. This comes last and wins over the caller's entries.
            start.Environment.Remove("DISPLAY");
        }
        return new Running(Process.Start(start)!);
    }

    /// <summary>A game process whose output is being collected.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder stdout = new();
        private readonly StringBuilder stderr = new();

        public Running(Process process)
        {
            this.process = process;
            // Both streams are read as they come; a pipe left unread would fill up and block the
            // game. The handlers are attached before reading begins so no line is missed.
            process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
            process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Stdout
        {
            get
            {
                // Lines are appended on other threads, so the builder is its own lock, and callers
                // get a copy of the text so far.
                lock (stdout)
                {
                    return stdout.ToString();
                }
            }
        }

        public string Stderr
        {
            get
            {
                lock (stderr)
                {
                    return stderr.ToString();
                }
            }
        }

        public bool HasExited => process.HasExited;

        public int ProcessId => process.Id;

        /// <summary>Waits until the output so far matches <paramref name="pattern"/>; fails if the process ends or time runs out first.</summary>
        public Match WaitForOutput(Regex pattern, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            Match match;
            // Searches the whole of stdout again every 20 ms, so a pattern may span lines and may
            // match text printed before the call. Stderr is not searched, only quoted in failures.
            while (!(match = pattern.Match(Stdout)).Success)
            {
                Assert.False(HasExited, $"The process ended before its output matched '{pattern}': {Stdout}{Stderr}");
                Assert.True(watch.Elapsed < timeout, $"The output did not match '{pattern}' within {timeout.TotalSeconds:0} s: {Stdout}{Stderr}");
                Thread.Sleep(20);
            }
            return match;
        }

        public Result Wait(int timeoutSeconds)
        {
            if (!process.WaitForExit(timeoutSeconds * 1000))
            {
                // Takes child processes along, so nothing the game started outlives the test.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {timeoutSeconds} s. stderr:\n{Stderr}");
            }
            // The wait with a time limit can return before the last output lines are handled; this
            // one also waits for both streams to end.
            process.WaitForExit();
            lock (stdout)
            {
                return new Result(process.ExitCode, stdout.ToString(), Stderr);
            }
        }

        public void Dispose()
        {
            // Disposing a Process only releases the handle, so a game still running is killed
            // first.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }

        private static void Append(StringBuilder target, string? line)
        {
            // A null line marks the end of the stream.
            if (line is null)
            {
                return;
            }
            lock (target)
            {
                target.AppendLine(line);
            }
        }
    }

    /// <summary>A fresh temporary folder for one test's files.</summary>
    public static string TempFolder() => TemporaryFolders.New("vantor-desktop-test-");

    /// <summary>
    /// Asking for RGBA gives four bytes a pixel whatever format the PNG has, which the pixel
    /// arithmetic in the tests depends on.
    /// </summary>
    public static ImageResult LoadPng(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
}
