using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Multiplayer;
using Vantor.Rooms.Client;

namespace Vantor.Game.Tests.Multiplayer;

/// <summary>The race start: load, report, create, with the held queue and the recoveries.</summary>
public class HandshakeTests
{
    private static string StartOf(RaceHarness.Player p) => p.On(() => PlayerNetwork.Instance!.CurrentStartPosition?.Name ?? "none");

    /// <summary>Players with these nicknames in one room, the first of them its master.</summary>
    private static RaceHarness InOneRoom(params string[] nickNames)
    {
        var race = new RaceHarness();
        try
        {
            foreach (string name in nickNames)
            {
                race.Add(name);
            }
            race.IntoOneRoom();
            return race;
        }
        catch
        {
            race.Dispose();
            throw;
        }
    }

    /// <summary>The master starts the race scene and every engine runs until each player has its own car.</summary>
    private static void StartUntilEveryCar(RaceHarness race, int scene = 1)
    {
        RaceHarness.Player master = race.Players[0];
        master.On(() => master.Network.StartGame(scene));
        race.StepUntil(() => race.LocalCars().All(c => c is not null), what: "every car");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryPlayerGetsOneCarAtThePositionOfItsNicknameInTheMastersList(int count)
    {
        // Equal display names: only the ids tell the players apart.
        using var race = InOneRoom(Enumerable.Range(0, count).Select(i => "Ann#id0000" + i).ToArray());
        RaceHarness.Player master = race.Players[0];
        StartUntilEveryCar(race, scene: 2);

        string[] order = master.Client.PlayerList.Select(p => p.NickName).ToArray();
        foreach (RaceHarness.Player p in race.Players)
        {
            Assert.Equal("Race_multy_2", p.On(() => SceneManager.ActiveSceneName));
            Assert.Equal(PlayerNetwork.StartPositionPrefix + (Array.IndexOf(order, p.Client.NickName) + 1), StartOf(p));
            p.On(() =>
            {
                Assert.True(p.Engine.Logger.Contains("All players are in the game scene.") == (p == master));
                Assert.True(SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!.Enabled);
                Assert.Equal(PlayerNetwork.StartPositionPrefix + (Array.IndexOf(order, p.Client.NickName) + 1),
                    PlayerNetwork.ParseStartPosition(order));
            });
        }
        Assert.False(master.Client.CurrentRoom!.IsOpen);
        Assert.False(master.Client.CurrentRoom!.IsVisible);
        race.Step(5);
        // Each engine holds its own car and a replica of every other: one car per player, no more.
        foreach (RaceHarness.Player p in race.Players)
        {
            PlayerMovement[] cars = p.On(() => SceneObject.FindObjectsOfType<PlayerMovement>());
            Assert.Equal(count, cars.Length);
            Assert.Single(cars, c => c.IsMine);
            Assert.Single(p.On(() => SceneObject.FindAllWithTag("Player")));
        }
    }

    [Fact]
    public void UntilTheCarExistsTheHudControlsAndLevelStateStandStill()
    {
        using var race = InOneRoom("Ann#aaaaaaa", "Ben#bbbbbbb");
        RaceHarness.Player ann = race.Players[0];
        ann.On(() => ann.Network.StartGame(1));
        race.StepUntil(() => ann.On(() => SceneManager.ActiveSceneName) == "Race_multy_1", what: "race loaded");
        ann.On(() => Assert.False(SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!.Enabled));
        race.StepUntil(() => race.LocalCars().All(c => c is not null), what: "every car");
        foreach (RaceHarness.Player p in race.Players)
        {
            p.On(() =>
            {
                SceneObject ui = SceneObject.FindWithTag("UiParent")!;
                Assert.True(ui.GetComponentInChildren<Vantor.Frontend.UiCanvas>()!.Enabled);
                Assert.True(ui.GetComponentInChildren<Vantor.Vehicle.GenericInput>()!.Enabled);
            });
        }
    }

    [Fact]
    public void AReportThatArrivesWhileTheMasterLoadsIsCountedAfterItsReset()
    {
        using var race = InOneRoom("Ann#aaaaaaa", "Ben#bbbbbbb");
        RaceHarness.Player master = race.Players[0], fast = race.Players[1];
        master.Client.SendRate = 100; // every frame of the master flushes what it sends
        race.Step(5);
        master.On(() => master.Network.StartGame(1));
        // The master's frame sends the call; then only the fast client runs until its report is on its way.
        master.Engine.Step(RaceHarness.Frame);
        race.Service.Advance(RaceHarness.Frame);
        for (int i = 0; i < 30; i++)
        {
            fast.Engine.Step(RaceHarness.Frame);
            race.Service.Advance(RaceHarness.Frame);
        }
        Assert.Equal("Race_multy_1", fast.On(() => SceneManager.ActiveSceneName));
        // The master's frame delivers "load", holds the rest behind it, loads, resets, then takes the report.
        Assert.Equal("Lobby", master.On(() => SceneManager.ActiveSceneName));
        master.Engine.Step(RaceHarness.Frame);
        Assert.Equal("Race_multy_1", master.On(() => SceneManager.ActiveSceneName));
        // The report was held behind the load, so the reset did not wipe it: it counts next frame.
        master.On(() => Assert.Equal(0, master.Network.playersInGame));
        race.StepUntil(() => race.LocalCars().All(c => c is not null), what: "every car");
        master.On(() =>
        {
            Assert.Equal(2, master.Network.playersInGame);
            Assert.Equal(1, master.Engine.Logger.Entries.Count(e => e.Message == "All players are in the game scene."));
        });
    }

    [Fact]
    public void APlayerWhoLeavesDuringTheHandshakeDoesNotLeaveTheRoomWithoutCars()
    {
        using var race = InOneRoom("Ann#aaaaaaa", "Ben#bbbbbbb", "Cy#ccccccc");
        RaceHarness.Player master = race.Players[0], cy = race.Players[2];
        master.On(() => master.Network.StartGame(1));
        // Cy leaves before loading: its client stops and the server sees it go.
        race.Players.Remove(cy);
        race.Service.Vanish(cy.Client);
        race.StepUntil(() => race.LocalCars().All(c => c is not null), maxFrames: 900, what: "the two remaining cars");
        Assert.Equal(2, master.Client.PlayerList.Count);
        cy.Engine.Dispose();
    }

    [Fact]
    public void AfterTenSecondsTheMasterStartsWithThePlayersWhoReported()
    {
        using var race = InOneRoom("Ann#aaaaaaa", "Ben#bbbbbbb");
        RaceHarness.Player master = race.Players[0], stuck = race.Players[1];
        master.On(() => master.Network.StartGame(1));
        // Ben's client stops pumping (stuck loading) but stays in the room.
        race.Players.Remove(stuck);
        race.StepUntil(() => master.On(() => master.Network.LocalCar) is not null, maxFrames: 11 * 60, what: "master's car");
        master.On(() => Assert.True(Time.RealtimeSinceStartup >= PlayerNetwork.HandshakeTimeoutSeconds));
        Assert.Equal(2, master.Client.PlayerList.Count);
        Assert.Equal(PlayerNetwork.StartPositionPrefix + "1", StartOf(master));
        stuck.Client.Dispose();
        stuck.Engine.Dispose();
    }

    [Fact]
    public void ANicknameMissingFromTheListStartsAtAFreePosition()
    {
        using var race = InOneRoom("Ann#aaaaaaa");
        RaceHarness.Player ann = race.Players[0];
        StartUntilEveryCar(race);
        ann.On(() =>
        {
            Assert.Equal("PlayerStartPosition_0", PlayerNetwork.ParseStartPosition(new[] { "Ben#bbbbbbb", "Cy#ccccccc" }));
            Assert.Equal("PlayerStartPosition_2", PlayerNetwork.ParseStartPosition(new object[] { "Ben#bbbbbbb", "Ann#aaaaaaa" }));
            // Straight to the handler: a list without this client gives position 0, which no race scene has.
            Component.Destroy(ann.Network.LocalCar!.SceneObject);
            ann.Network.currentPlayer = null;
        });
        ann.On(() => ann.Network.RPC_CreatePlayer(new[] { "Ben#bbbbbbb", "Cy#ccccccc" }));
        ann.On(() =>
        {
            Assert.Equal("PlayerStartPosition_3", ann.Network.CurrentStartPosition!.Name);
            Assert.NotNull(ann.Network.LocalCar);
            Assert.True(ann.Engine.Logger.Contains("PlayerNetwork - No PlayerStartPosition_0 in this scene: the car starts at PlayerStartPosition_3."));
        });
    }

    [Fact]
    public void APlayerWhoFinishedAheadAndWentHomeStillCountsForThePlaces()
    {
        using var race = InOneRoom("Ann#aaaaaaa", "Ben#bbbbbbb");
        RaceHarness.Player ann = race.Players[0], ben = race.Players[1];
        StartUntilEveryCar(race);
        LevelState State(RaceHarness.Player p) => p.On(() => SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!);

        // Ann takes the race's one canister, ends first and leaves before Ben gets there.
        ann.On(() => State(ann).CurrentScore = 1);
        race.StepUntil(() => ann.On(() => State(ann).Outcome) == LevelOutcome.LevelComplete, what: "Ann's finish");
        race.StepUntil(() => ben.Client.PlayerList.Any(p => !p.IsLocal && p.CustomProperties.ContainsKey("time")), what: "Ann's score at Ben");
        ann.On(() => ann.Client.LeaveRoom(becomeInactive: true));
        race.StepUntil(() => ben.Client.PlayerList.Count == 1, what: "Ann gone");

        ben.On(() => State(ben).CurrentScore = 1);
        race.StepUntil(() => ben.On(() => State(ben).Outcome) == LevelOutcome.LevelComplete, what: "Ben's finish");
        race.Step(30);
        Assert.Equal(2, State(ben).currentPosition);
        Assert.Equal(new[] { "Ann", "Ben" }, ben.On(() => DisplayScore.RankRoom(ben.Client, 1, ben.Client.ServerTime)));
    }
}
