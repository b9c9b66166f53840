namespace Vantor.Desktop.Tests;

/// <summary>Four headless bot games race through the executable's dedicated server.</summary>
public class DedicatedServerRaceTests
{
    [Fact]
    public void FourBotsRaceThroughTheDedicatedServerAndAgreeOnThePlaces()
    {
        using var server = OnlineRaceProcesses.RoomServerProcess.Start();
        OnlineRaceProcesses.AssertOneRace(OnlineRaceProcesses.Race(4, _ => server.Port));
    }
}
