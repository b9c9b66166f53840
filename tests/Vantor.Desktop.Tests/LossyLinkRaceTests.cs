namespace Vantor.Desktop.Tests;

/// <summary>A race whose every link to the server loses and delays datagrams.</summary>
public class LossyLinkRaceTests
{
    [Fact]
    public void ARaceOverLossyLinksStillFinishesWithTheSamePlacesEverywhere()
    {
        using var server = OnlineRaceProcesses.RoomServerProcess.Start();
        // Each player's link loses a tenth of the datagrams either way and delays the rest by 50 ms.
        var proxies = Enumerable.Range(0, 3)
            .Select(i => new LossyUdpProxy(server.Port, 0.10, TimeSpan.FromMilliseconds(50), seed: 19 + i)).ToArray();
        try
        {
            OnlineRaceProcesses.AssertOneRace(OnlineRaceProcesses.Race(3, i => proxies[i].Port));
            Assert.All(proxies, p => Assert.True(p.Dropped > 0, "the proxy dropped nothing"));
        }
        finally
        {
            foreach (LossyUdpProxy proxy in proxies)
            {
                proxy.Dispose();
            }
        }
    }
}
