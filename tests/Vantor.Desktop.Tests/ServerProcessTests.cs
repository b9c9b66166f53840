/*
 * Starts the game executable in server mode on the loopback address and checks what an operator
 * gets back: the printed lines and the exit code. The first test waits for the listening line,
 * sends a signal and reads the shutdown output; the second occupies a UDP port beforehand and
 * expects a refusal.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Vantor.Desktop.Tests;

/// <summary>The executable's dedicated-server mode, as an operator runs it.</summary>
public class ServerProcessTests
{
    private static readonly string[] Loopback = { "--server", "--bind", "127.0.0.1" };

    [Fact]
    public void SigtermStopsTheServerLikeCtrlCWithTheStoppingLineAndASummary()
    {
        // Port 0 lets the system pick a free port. The pattern below demands a first digit of 1 to
        // 9, so the server has to print the port it got, not the 0 it was given.
        using var server = GameProcess.Start(Loopback.Concat(new[] { "--port", "0" }), withDisplay: false);
        server.WaitForOutput(new Regex("listening on"), TimeSpan.FromSeconds(60));
        Assert.Matches(new Regex(@"listening on 127\.0\.0\.1:[1-9]\d*"), server.Stdout);

        Assert.Equal(0, Kill(server.ProcessId, SigTerm));
        var result = server.Wait(30);
        Assert.Equal(0, result.ExitCode);
        var lines = result.Stdout.TrimEnd().Split('\n');
        Assert.EndsWith("room server stopping", lines[^2].TrimEnd());
        Assert.Contains("summary: 0 users, 0 rooms", lines[^1]);
    }

    [Fact]
    public void APortInUseIsNamedOnceAndTheServerExitsNonZero()
    {
        // Stays bound until the test ends, so the port is still taken when the server tries it.
        using var holder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var result = GameProcess.Run(Loopback.Concat(new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) }), withDisplay: false, timeoutSeconds: 60);
        var output = result.Stdout + result.Stderr;
        Assert.Equal(1, result.ExitCode);
        Assert.Single(Regex.Matches(output, $"port {port} is already in use"));
        // Stack trace lines in .NET start with this text, so the operator must get a message and
        // no trace.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Exception", output);
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
