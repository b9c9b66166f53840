using System.Diagnostics;

namespace Vantor.Desktop.Tests;

/// <summary>Types into and clicks the game's window with xdotool and waits for what the game writes to its log.</summary>
internal static class WindowDriver
{
    // Held until the game has seen it: a press and release within one frame is invisible to key polling,
    // and under load a frame can take longer than any fixed hold.
    public static void Hold(GameProcess.Running game, string window, string key, string seen, int times = 1, string restX = "320", string restY = "180")
    {
        Xdotool(10, "mousemove", "--window", window, restX, restY);
        Xdotool(10, "keydown", key);
        try
        {
            WaitFor(game, seen, times);
        }
        finally
        {
            Xdotool(10, "keyup", key);
        }
    }

    public static void WaitFor(GameProcess.Running game, string text, int times = 1)
    {
        // Polls the game's log with a deadline; the game runs in real time in its own process.
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (Occurrences(game.Stderr, text) >= times)
            {
                return;
            }
            Assert.False(game.HasExited, $"the game exited while waiting for '{text}':\n{game.Stderr}");
            Thread.Sleep(50);
        }
        Assert.Fail($"'{text}' did not appear {times} time(s) in the game's log:\n{game.Stderr}");
    }

    public static int Occurrences(string log, string text)
    {
        int count = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    public static string Xdotool(int timeoutSeconds, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish within {timeoutSeconds} s.");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {process.StandardError.ReadToEnd()}");
        return output.Result;
    }
}
