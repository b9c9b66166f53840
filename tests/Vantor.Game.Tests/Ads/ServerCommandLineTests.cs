using Vantor.App;

namespace Vantor.Game.Tests.Ads;

public class ServerCommandLineTests
{
    [Fact]
    public void TheHttpSideOptionsAreRead()
    {
        CommandLine line = CommandLine.Parse(["--server", "--port", "0", "--http-port", "8080", "--idle-exit", "60", "--announce", "ports.json"]);
        Assert.Equal((true, 0, 8080, 60), (line.Server, line.Port, line.HttpPort, line.IdleExitSeconds));
        Assert.Equal(Path.GetFullPath("ports.json"), line.AnnounceFile);
        Assert.Null(CommandLine.Parse(["--server"]).HttpPort);
    }

    [Theory]
    [InlineData("--http-port", "65536")]
    [InlineData("--http-port", "-1")]
    [InlineData("--http-port", "web")]
    [InlineData("--idle-exit", "0")]
    public void BadValuesAreErrorsThatNameTheOption(string option, string value)
    {
        FormatException error = Assert.Throws<FormatException>(() => CommandLine.Parse(["--server", option, value]));
        Assert.Contains(option, error.Message, StringComparison.Ordinal);
    }
}
