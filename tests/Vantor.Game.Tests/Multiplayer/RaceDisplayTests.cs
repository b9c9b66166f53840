/*
 * Checks the pieces that show other players during a race, each in isolation and mostly without a
 * server. Tests that need components load an otherwise empty race scene into a test engine and add
 * just the objects concerned, while the ranking and the place sentence are plain calls without an
 * engine. State that normally arrives over the network is supplied directly, through target fields
 * or a StateReader filled by reflection. Only the connection screen uses a room service, to take a
 * client through losing its connection and getting it back.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Game.Tests.Multiplayer;

/// <summary>Replica smoothing, the ranking, the place sentence, the name label and the connection screen.</summary>
public class RaceDisplayTests
{
    /// <summary>
    /// Ownership is cleared before PlayerMovement is added, so that component finds itself on a car
    /// it does not own from the start.
    /// </summary>
    private static PlayerMovement Replica(GameEngine engine, Vector3 at)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = at;
        car.AddComponent<NetworkView>().IsMine = false;
        return car.AddComponent<PlayerMovement>();
    }

    /// <summary>
    /// A gap of 60 shrinks by 15 to 45, which is within the limit. A gap of 80 would leave 60, more
    /// than 50, so the replica goes straight to the target. A gap of 200/3 leaves exactly 50, which
    /// shows that the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(60f, 45f, false)]    // a quarter of the way
    [InlineData(80f, 0f, true)]      // 60 would remain: straight to the target
    [InlineData(200f / 3f, 50f, false)] // exactly 50 remain: no snap
    public void AReplicaClosesAQuarterOfTheGapAndSnapsBeyondFifty(float gap, float remaining, bool snapped)
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("Race_multy_1");
        engine.Scenes.LoadNow("Race_multy_1");
        PlayerMovement replica = Replica(engine, Vector3.Zero);
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        replica.positionTarget = new Vector3(0f, 0f, gap);
        replica.rotationTarget = turned;
        replica.SmoothMove();
        Assert.Equal(remaining, Vector3.Distance(replica.Transform.Position, replica.positionTarget), 3);
        // The dot product nears 1 only when both rotations agree. It starts at about 0.71 for the
        // quarter turn, so this tells a full snap from a partial turn.
        Assert.Equal(snapped, Quaternion.Dot(replica.Transform.Rotation, turned) > 0.99999f);
    }

    [Fact]
    public void AReplicaStartsFromItsOwnPoseAndHidesWhenItsOwnerFinished()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("Race_multy_1");
        engine.Scenes.LoadNow("Race_multy_1");
        PlayerMovement replica = Replica(engine, new Vector3(300f, 2f, 400f));
        // No state has been received yet, so two frames must leave the car where it stands and not
        // pull it towards a default target at the origin.
        engine.Step();
        engine.Step();
        Assert.Equal(new Vector3(300f, 2f, 400f), replica.Transform.Position);
        // The values must be in the order OnReadState takes them: position, rotation, then the
        // finished flag. True in the last one deactivates the whole car object.
        var writer = new List<RoomValue> { new Vector3(301f, 2f, 400f), Quaternion.Identity, true };
        replica.OnReadState(StateReaderFor(writer));
        Assert.False(replica.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// StateReader has no public way to be created or filled, so its constructor and Reset are
    /// called by reflection. The arguments must match Reset's parameters in number and order, which
    /// only shows when the test runs.
    /// </summary>
    private static StateReader StateReaderFor(List<RoomValue> values)
    {
        var reader = (StateReader)Activator.CreateInstance(typeof(StateReader), nonPublic: true)!;
        typeof(StateReader).GetMethod("Reset", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(reader, new object?[] { 1, null, values.ToArray(), values.Count });
        return reader;
    }

    [Fact]
    public void TheRankingOrdersByCanistersThenByWhoGotThereFirstAndKeepsTies()
    {
        var board = new DisplayScore();
        PropertyTable Props(int score, double time) => new() { ["score"] = score, ["time"] = time };
        // Ann and Ben both have 3, and Ben's time of 18.0 is earlier than Ann's 20.5, so Ben ranks
        // above her; Cy leads with 5. Ranking is read after DisplayData, which brings it up to
        // date with the values taken.
        board.Take("Ann", Props(3, 20.5));
        board.Take("Ben", Props(3, 18.0));
        board.Take("Cy", Props(5, 30.0));
        board.DisplayData(false);
        Assert.Equal(new[] { "Cy 5/5", "Ben 3/5", "Ann 3/5" }, board.Ranking.Select(e => e.ToString()));

        // Equal in both keys: the previous order stands, whichever way the room lists them.
        board.Take("Ann", Props(5, 30.0));
        board.Take("Dee", new PropertyTable()); // absent values count as 0
        board.DisplayData(false);
        Assert.Equal(new[] { "Cy", "Ann", "Ben", "Dee" }, board.Ranking.Select(e => e.PlayerName));
        Assert.Equal(0, board.Ranking[^1].ScoreCurrent);
        // A shared display name is one row, holding the later player's values.
        board.Take("Ben", Props(4, 1.0));
        board.DisplayData(false);
        Assert.Equal(4, board.Ranking.Count);
        Assert.Equal(4, board.Ranking.Single(e => e.PlayerName == "Ben").ScoreCurrent);
    }

    [Theory]
    [InlineData(1, "You finish 1st")]
    [InlineData(2, "You finish 2nd")]
    [InlineData(3, "You finish 3rd")]
    [InlineData(4, "You finish 4th")]
    [InlineData(11, "You finish 11st")]
    [InlineData(0, "You finish 0st")]
    public void ThePlaceSentenceHasItsOrdinal(int place, string sentence) => Assert.Equal(sentence, GameEndPosition.Sentence(place));

    [Fact]
    public void TheNameLabelSitsOverItsScreenPoint()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("Race_multy_1");
        engine.Scenes.LoadNow("Race_multy_1");
        PlayerLabel label = new SceneObject("Label").AddComponent<PlayerLabel>();
        label.playerName = new string('x', 10);
        var style = new GuiSkin().Box;
        style.FontSize = 10;
        // The expected size is measured with the same box style and font size 10 that the label
        // must use for these arguments. Changing the label's font scaling changes this size too.
        Vector2 size = style.CalcSize(label.playerName);
        Rect rect = label.Draw(new Vector2(400f, 300f), 600f);
        Assert.Equal(new Rect(385f - size.X * 0f, 290.5f, size.X, size.Y), rect);
    }

    [Fact]
    public void ANameLabelIsDrawnOnlyWhileItsCarIsInFrontOfTheCamera()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddEmptyScenes("Race_multy_1");
        engine.Scenes.LoadNow("Race_multy_1");
        var recorder = new GuiCommandRecorder();
        engine.Ui.GuiDrawer = recorder;
        new SceneObject("Camera").AddComponent<Camera>();
        var car = new SceneObject("Car");
        car.AddComponent<PlayerLabel>().playerName = "Ben";
        // The camera stands at the origin and looks along positive z, so 10 is in front and -10
        // behind. Going back to 10 proves that the label returns after being hidden. The counts 1,
        // 0, 1 also rely on the recorder holding just the latest frame's commands.
        foreach ((float z, int boxes) in new[] { (10f, 1), (-10f, 0), (10f, 1) })
        {
            car.Transform.Position = new Vector3(0f, 0f, z);
            engine.Step();
            Assert.Equal(boxes, recorder.Commands.Count(c => c.Kind == GuiDrawKind.Box && c.Text == "Ben"));
        }
    }

    [Fact]
    public void TheConnectionScreenShowsWhileDisconnectedAndHidesOnceConnected()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddScene("Race_multy_1", _ =>
        {
            var ui = new SceneObject("UiParent") { Tag = "UiParent" };
            var screen = new SceneObject(ConnectionErrorCanvas.ObjectName, ui.Transform);
            screen.AddComponent<ConnectionErrorCanvas>();
            // The screen starts inactive, so the later checks can only see it active if
            // UpdateConnection has shown it. Instance must still find it in that state.
            screen.SetActive(false);
        });
        engine.Scenes.LoadNow("Race_multy_1");
        var service = new Vantor.Rooms.Server.InProcessRoomService();
        using RoomClient client = service.CreateClient();
        // UpdateConnection takes no argument and reads the connection from this static client, so
        // it has to be set before the first call.
        PlayerNetwork.Client = client;
        SceneObject shown = ConnectionErrorCanvas.Instance!.SceneObject;

        // A client that has not yet tried to connect is not treated as disconnected, so the screen
        // stays hidden.
        Assert.Equal(ConnectionState.Initialising, client.ConnectionState);
        ConnectionErrorCanvas.UpdateConnection();
        Assert.False(shown.ActiveSelf);
        client.Connect("Cindral-0.0.0");
        // The service drops the client without the client being told, so it has to notice the
        // silence itself. The loop allows 400 steps of 0.05, or 20 simulated seconds, for that.
        service.Vanish(client);
        for (int i = 0; i < 400 && client.ConnectionState != ConnectionState.Disconnected; i++)
        {
            client.DeliverQueued();
            service.Advance(0.05);
        }
        ConnectionErrorCanvas.UpdateConnection();
        Assert.True(shown.ActiveSelf);
        client.Connect("Cindral-0.0.0"); // connecting: stays shown
        ConnectionErrorCanvas.UpdateConnection();
        Assert.True(shown.ActiveSelf);
        // Up to 50 steps of 0.02, one simulated second, let the new connection complete. The
        // screen hides on the next UpdateConnection call, not through the connection event alone.
        for (int i = 0; i < 50 && !client.IsConnected; i++)
        {
            client.DeliverQueued();
            service.Advance(0.02);
        }
        ConnectionErrorCanvas.UpdateConnection();
        Assert.False(shown.ActiveSelf);
    }
}
