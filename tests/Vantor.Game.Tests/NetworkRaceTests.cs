/*
 * Runs the single-level fixture while its client sits in a room, to check where race rules differ
 * from the ordinary game. JoinRoom brings a client into a room, and Race then loads the level with
 * that client and adds a network play object that knows a start position. The tests place the car
 * or change the level state by hand, step the level, and read the scene, the client's custom
 * properties and the analytics events.
 */
using System.Numerics;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Game.Tests;

/// <summary>The level state and the pause menu in a race, with the client in a room of an in-process room service.</summary>
public class NetworkRaceTests
{
    /// <summary>
    /// Creates the room itself, so the client is its only player. Connecting must be settled before
    /// the room can be created, and creation before InRoom is true.
    /// </summary>
    private static RoomClient JoinRoom(InProcessRoomService service)
    {
        RoomClient client = service.CreateClient();
        client.NickName = "Ann#abc1234";
        Assert.True(client.Connect("Cindral-0.0.0"));
        Settle(service, client);
        Assert.True(client.CreateRoom("race", new RoomOptions { MaxPlayers = 4 }));
        Settle(service, client);
        Assert.True(client.InRoom);
        Assert.True(client.IsConnectedAndReady);
        return client;
    }

    /// <summary>
    /// Moves the service on by one second in 50 rounds of 0.02 s, delivering queued messages before
    /// each advance so that answers can lead to further traffic.
    /// </summary>
    private static void Settle(InProcessRoomService service, RoomClient client)
    {
        for (int round = 0; round < 50; round++)
        {
            client.DeliverQueued();
            service.Advance(0.02);
        }
    }

    /// <summary>A race on the level fixture: the network play object knows the start position, the car sits elsewhere.</summary>
    private static (LevelFixture Level, RoomClient Client, InProcessRoomService Service, SceneObject Start) Race()
    {
        var service = new InProcessRoomService();
        RoomClient client = JoinRoom(service);
        // The client is already in its room when it is handed over, and beforeLoad does this ahead
        // of the level load, so the level starts as a race.
        LevelFixture level = LevelFixture.Create(beforeLoad: () => PlayerNetwork.Client = client);
        var network = new SceneObject("PlayerNetwork").AddComponent<PlayerNetwork>();
        network.SceneObject.KeepAcrossLoads();
        var start = new SceneObject("PlayerStartPosition_1");
        start.Transform.SetPositionAndRotation(new Vector3(-30f, 1f, 0f), Mathx.Euler(0f, 180f, 0f));
        // The start lies at x = -30 and is turned by 180 degrees, so a reset shows in both
        // position and rotation.
        network.CurrentStartPosition = start;
        return (level, client, service, start);
    }

    /// <summary>
    /// Covers the whole effect of running out of time: the car is reset once, and none of the usual
    /// game-over signs (menu, ad occasion, event) appear.
    /// </summary>
    [Fact]
    public void TimeOverInARacePutsTheCarBackAtItsStartAtRestOnce()
    {
        (LevelFixture level, RoomClient client, InProcessRoomService service, SceneObject start) = Race();
        using (level)
        {
            level.Steps(1);
            SceneObject car = level.Car!;
            // The car is moved away and given a speed, so that both the move back and the stop can
            // be seen.
            car.Transform.Position = new Vector3(10f, 1f, 60f);
            car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 3f);
            // Less than one step of time is left, so the next step takes LevelTime below zero.
            level.State.LevelTime = 0.01f;
            level.Steps(1);

            Assert.Equal(start.Transform.Position, car.Transform.Position);
            // A dot product near 1 means the same orientation, with a little room for rounding.
            Assert.True(Quaternion.Dot(start.Transform.Rotation, car.Transform.Rotation) > 0.9999f);
            Assert.Equal(Vector3.Zero, car.GetComponent<Rigidbody>()!.Velocity);
            Assert.False(level.PauseMenu.ActiveSelf);
            Assert.True(level.UiCanvas.ActiveSelf);
            Assert.Equal(0, AdManager.OccasionCount);
            Assert.DoesNotContain(level.Engine.Analytics.Events, e => e.Name == "GameOver");

            // Moved off the start again, because a second reset could not be noticed while the car
            // still stood there.
            car.Transform.Position = new Vector3(10f, 1f, 60f);
            level.Steps(20);
            // With steps of 1/60 s, 21 steps from 0.01 end near -0.34, so the time keeps running
            // below zero without triggering the reset again.
            Assert.True(level.State.LevelTime < -0.3f);
            Assert.Equal(new Vector3(10f, 1f, 60f), car.Transform.Position); // no second reset
        }
    }

    [Fact]
    public void ScoresArePublishedWithTheSharedClockAndCompletionKeepsTheCar()
    {
        (LevelFixture level, RoomClient client, InProcessRoomService service, _) = Race();
        using (level)
        {
            // A score of 0 is already published before the first step.
            Assert.Equal(RoomValue.FromInt(0), client.LocalPlayer.CustomProperties.GetValueOrDefault("score"));
            level.Steps(1);
            // Moves the shared clock on by itself, so a time taken from another clock would fall
            // outside the range checked below.
            service.Advance(2.5);
            double before = client.ServerTime;
            level.MoveCarTo(level.Canisters[0].Transform.Position);
            level.Steps(2);

            Assert.Equal(1, level.State.CurrentScore);
            Assert.Equal(RoomValue.FromInt(1), client.LocalPlayer.CustomProperties["score"]);
            double published = client.LocalPlayer.CustomProperties["time"].AsDouble();
            // The exact moment of publishing is unknown, so the time is bracketed by server times
            // read before and after the pickup.
            Assert.True(published >= before && published <= client.ServerTime, $"{before} <= {published} <= {client.ServerTime}");

            // The second canister completes the level.
            level.MoveCarTo(level.Canisters[1].Transform.Position);
            level.Steps(3);
            Assert.True(level.LevelCompleteMenu.ActiveSelf);
            Assert.True(level.Car!.ActiveSelf); // the car stays in a race
            Assert.Equal(0f, Time.TimeScale);
            Assert.Single(level.Engine.Analytics.Events, e => e.Name == "LevelCompleted");
        }
    }

    [Fact]
    public void InARaceFlippedCarsAreNotRestoredAndThePauseMenuHasNoRestart()
    {
        (LevelFixture level, _, _, _) = Race();
        using (level)
        {
            level.Steps(2);
            SceneObject car = level.Car!;
            // The car is set upside down in the air with its wheels reported off the ground, the
            // state in which a restore would be expected outside a race.
            var roof = new Vector3(0f, 3f, 50f);
            car.Transform.SetPositionAndRotation(roof, Mathx.Euler(0f, 0f, 180f));
            level.Controller.wheelsOnGround = false;
            level.Steps(300);
            // Exact equality, so even a small correction during the 300 steps would fail.
            Assert.Equal(roof, car.Transform.Position);

            // The pause button in a race opens the menu without pausing.
            level.PauseMenu.GetComponent<PauseCanvas>()!.Activate(level.UiCanvas);
            Assert.True(level.PauseMenu.ActiveSelf);
            Assert.False(level.Button("Restart").SceneObject.ActiveSelf);
            Assert.True(level.Button("Continue").SceneObject.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
        }
    }
}
