/*
 * Checks how the server's command-line options are parsed and that a server started from them
 * removes its announcement file when it stops. The parsing tests call CommandLine.Parse alone; the
 * last one passes the result to ServerRunner.Run on its own thread and watches the file appear and
 * vanish.
 */
using Vantor.App;

namespace Vantor.Game.Tests.Ads;

public class ServerCommandLineTests
{
    [Fact]
    public void TheHttpSideOptionsAreRead()
    {
        CommandLine line = CommandLine.Parse(["--server", "--port", "0", "--http-port", "8080", "--idle-exit", "60", "--announce", "ports.json", "--state-hold-ms", "30"]);
        Assert.Equal((true, 0, 8080, 60, 30), (line.Server, line.Port, line.HttpPort, line.IdleExitSeconds, line.StateHoldMs));
        // A relative path is made absolute during parsing, against the current folder.
        Assert.Equal(Path.GetFullPath("ports.json"), line.AnnounceFile);
        // A missing option reads as null, which keeps it apart from an explicit port 0.
        Assert.Null(CommandLine.Parse(["--server"]).HttpPort);
    }

    /// <summary>
    /// The numbers lie just outside what is accepted: 65536 is one above the highest port.
    /// </summary>
    [Theory]
    [InlineData("--http-port", "65536")]
    [InlineData("--http-port", "-1")]
    [InlineData("--http-port", "web")]
    [InlineData("--idle-exit", "0")]
    [InlineData("--state-hold-ms", "0")]
    [InlineData("--state-hold-ms", "1001")]
    public void BadValuesAreErrorsThatNameTheOption(string option, string value)
    {
        FormatException error = Assert.Throws<FormatException>(() => CommandLine.Parse(["--server", option, value]));
        Assert.Contains(option, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AServerThatStopsTakesItsAnnouncementWithIt(bool httpSide)
    {
        string file = Path.Combine(TemporaryFolders.New("vantor-announce-"), "ports.json");
        string[] args = ["--server", "--port", "0", "--bind", "127.0.0.1", "--threads", "1", "--idle-exit", "2", "--announce", file];
        CommandLine line = CommandLine.Parse(httpSide ? [.. args, "--http-port", "0"] : args);
        var output = new StringWriter();
        int exit = -1;
        // Run returns only when the server stops, so it needs a thread of its own while the test
        // watches the file.
        var server = new Thread(() => exit = ServerRunner.Run(line, TextWriter.Synchronized(output), TextWriter.Null));
        server.Start();
        bool announced = false;
        // The loop also ends if the server dies early, so the test fails instead of hanging.
        while (server.IsAlive && !announced)
        {
            announced = File.Exists(file);
            Thread.Sleep(5);
        }
        Assert.True(announced, "the ports were announced while the server ran");
        Assert.True(server.Join(TimeSpan.FromSeconds(30)), "the idle server stopped");
        Assert.Equal(0, exit);
        Assert.False(File.Exists(file));
    }
}
