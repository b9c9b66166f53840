/*
 * Checks when OnlineRun.EveryoneFinished lets a player leave a race, with two clients on one
 * in-process room service. Room connects both clients and seats them together, and Settle
 * alternates client delivery with service time until messages have gone round. The tests publish
 * scores as custom properties, then compare what the sender holds, what the other client sees and
 * what OwnScoreEcho has recorded. The echo is attached before the scores are set.
 */
using Vantor.App;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Game.Tests.Multiplayer;

/// <summary>When a headless race run may start to leave, on an in-process room service.</summary>
public class RunEndTests
{
    /// <summary>
    /// Fifty rounds of 0.02 s advance the service by one second. Delivery and service time
    /// alternate because a request and its answer need turns on both sides.
    /// </summary>
    private static void Settle(InProcessRoomService service, params RoomClient[] clients)
    {
        for (int round = 0; round < 50; round++)
        {
            foreach (RoomClient client in clients)
            {
                client.DeliverQueued();
            }
            service.Advance(0.02);
        }
    }

    /// <summary>
    /// Each request depends on the one before it having been answered: connect, then create, then
    /// join. That is why Settle runs between them.
    /// </summary>
    private static (InProcessRoomService Service, RoomClient Ann, RoomClient Ben) Room()
    {
        var service = new InProcessRoomService();
        RoomClient ann = service.CreateClient();
        RoomClient ben = service.CreateClient();
        ann.NickName = "Ann#a";
        ben.NickName = "Ben#b";
        Assert.True(ann.Connect("Cindral-0.0.0"));
        Assert.True(ben.Connect("Cindral-0.0.0"));
        Settle(service, ann, ben);
        Assert.True(ann.CreateRoom("race", new RoomOptions { MaxPlayers = 4 }));
        Settle(service, ann, ben);
        Assert.True(ben.JoinRoom("race"));
        Settle(service, ann, ben);
        Assert.Equal(2, ann.PlayerList.Count);
        Assert.Equal(2, ben.PlayerList.Count);
        return (service, ann, ben);
    }

    /// <summary>
    /// Looks the player up by actor number, since each client keeps its own view of the room. A
    /// score not yet seen counts as 0, and Single throws if the player is absent from that view.
    /// </summary>
    private static int ScoreOf(RoomClient seenBy, RoomClient player) =>
        seenBy.PlayerList.Single(p => p.ActorNumber == player.LocalPlayer.ActorNumber).CustomProperties
            .TryGetValue("score", out RoomValue v) ? v.AsInt() : 0;

    [Fact]
    public void TheLastFinisherMayLeaveOnlyOnceTheServerHasItsFinalScore()
    {
        (InProcessRoomService service, RoomClient ann, RoomClient ben) = Room();
        var echo = new OnlineRun.OwnScoreEcho();
        echo.Watch(ann);
        Assert.True(ben.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 5, ["time"] = 10.0 }));
        Settle(service, ann, ben);
        Assert.Equal(5, ScoreOf(ann, ben));

        // Ann's own value is set at once; the server has not got it yet, so a leave now could lose it.
        Assert.True(ann.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 5, ["time"] = 11.0 }));
        // No delivery has run since Ann set her score, so Ben's view still lacks it.
        Assert.Equal(0, ScoreOf(ben, ann));
        Assert.False(OnlineRun.EveryoneFinished(ann, 5, 5, echo.Score));

        // Stops in the first round that allows leaving and does not settle afterwards, so the
        // check of Ben's view below applies to the earliest moment Ann could go.
        for (int round = 0; round < 50 && !OnlineRun.EveryoneFinished(ann, 5, 5, echo.Score); round++)
        {
            ann.DeliverQueued();
            service.Advance(0.02);
            ben.DeliverQueued();
        }
        Assert.True(OnlineRun.EveryoneFinished(ann, 5, 5, echo.Score));
        // Ben had it before Ann could go.
        Assert.Equal(5, ScoreOf(ben, ann));
    }

    [Fact]
    public void NobodyLeavesWhileAnotherPlayerHasNotFinished()
    {
        (InProcessRoomService service, RoomClient ann, RoomClient ben) = Room();
        var echo = new OnlineRun.OwnScoreEcho();
        echo.Watch(ann);
        Assert.True(ann.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 5 }));
        Assert.True(ben.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 4 }));
        Settle(service, ann, ben);
        Assert.Equal(5, echo.Score);
        // Ann's own score has been echoed as 5, so Ben's 4 out of 5 is what holds her back.
        Assert.False(OnlineRun.EveryoneFinished(ann, 5, 5, echo.Score));
    }
}
