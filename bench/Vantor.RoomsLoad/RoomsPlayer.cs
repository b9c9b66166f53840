/*
 * Simulates one player for a load run, driven by repeated Step calls that take it through
 * connecting, creating or joining a room and instantiating its car. NextDue and Fd tell the caller
 * when the next Step is due and which socket to watch meanwhile. Players of a group share a
 * GroupFlag: the leader creates the room, and the others hold their joins until created is set.
 * Car stamps each state with Clock.Now() and another player's Replica subtracts that stamp on
 * arrival, so both ends must read the same clock.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Rooms;
using Vantor.Rooms.Transport;
using Vantor.Rooms.Client;

namespace Vantor.RoomsLoad;

/// <summary>
/// A simulated player on the real room client: connects, creates or joins its group's room, network-instantiates a
/// car that streams position, rotation, finished flag (and the send time) at the state rate, and now and then
/// publishes a score as player properties.
/// </summary>
internal sealed class RoomsPlayer : ISimPlayer
{
    private readonly RoomClient client;
    private readonly LiteNetClientTransport transport;
    private readonly DriverContext context;
    private readonly GroupFlag group;
    private readonly bool leader;
    private readonly int roomSize;
    private readonly double startAt;
    private readonly Random random;
    private readonly PropertyTable scoreUpdate = new();
    private bool started;
    private bool requested;
    private double nextJoin;
    private double nextScore;
    private int score;
    private int replicas;
    private NetworkObjectInfo? car;

    /// <param name="roomSize">The room's size: the room size asked for, or fewer for the last room.</param>
    public RoomsPlayer(int index, int port, int roomSize, int rate, GroupFlag group, DriverContext context, double startAt)
    {
        this.context = context;
        this.group = group;
        this.roomSize = roomSize;
        this.startAt = startAt;
        leader = group.Leader == index;
        // Seeding with the index gives each player its own score timing, repeatable between runs.
        random = new Random(index);
        var settings = new RoomClientSettings { ServerPort = port, DisconnectTimeoutMs = 10000 };
        transport = new LiteNetClientTransport(settings.UpdateIntervalMs, settings.DisconnectTimeoutMs, manualMode: true);
        client = new RoomClient(settings, transport, Clock.Now)
        {
            NickName = "Load" + index.ToString(CultureInfo.InvariantCulture) + "#abcdefg",
            SerializationRate = rate,
            SendRate = rate,
        };
        client.RemoteInstantiated += info =>
        {
            client.RegisterView(info.ViewId, new Replica(this));
            replicas++;
        };
        client.RemoteDestroyed += _ => replicas--;
    }

    public bool Measured { get; set; }

    public int Fd => started ? SocketWait.FdOf(transport.Manager) : -1;

    public double NextDue
    {
        get
        {
            if (!started)
            {
                return startAt;
            }
            var update = Clock.Now() + (transport.Manager.UpdateTime - transport.MsSinceUpdate) / 1000;
            var due = Math.Min(client.NextDue, update);
            // Until there is a car, nextScore is still 0; counting it would make the player look
            // overdue all the time.
            return car is null ? due : Math.Min(due, nextScore);
        }
    }

    /// <summary>
    /// A room of 4 is ready when this player has its own car and hears 3 replicas.
    /// </summary>
    public bool Ready => car is not null && replicas == roomSize - 1;

    public string Status => !started ? "not started"
        : client.State == ClientState.Disconnected ? $"Disconnected ({client.LastDisconnectCause})"
        : car is null ? client.State.ToString() : $"hearing {replicas} of {roomSize - 1}";

    public void Step(double now, bool mayRead)
    {
        if (!started)
        {
            if (now < startAt)
            {
                return;
            }
            started = true;
            client.Connect("Load-0.0.0");
        }
        // Must be set before DeliverQueued, which runs the client against this transport.
        transport.NothingToReceive = !mayRead;
        client.DeliverQueued();
        if (client.State is ClientState.ConnectedToMaster)
        {
            if (leader && !requested)
            {
                // Keeps the call's result, so a refused request is tried again on a later step and
                // an accepted one is not repeated.
                requested = client.CreateRoom(group.Name, new RoomOptions { MaxPlayers = roomSize });
            }
            else if (!leader && group.created && now >= nextJoin)
            {
                client.JoinRoom(group.Name);
                // While the client stays on the master, a join is retried at most every half
                // second; nextJoin starts at 0, so the first goes out at once.
                nextJoin = now + 0.5;
            }
        }
        if (client.State == ClientState.Joined && car is null)
        {
            car = client.Instantiate("Prefabs/CarOriginal_multy", Vector3.Zero, Quaternion.Identity);
            // On null the car stays unset, and the next step in the joined state tries again.
            if (car is not null)
            {
                client.RegisterView(car.ViewId, new Car(this));
                group.created = true;
                // The first score falls 0 to 5 s from now and later ones 4 to 6 s apart, which
                // spreads the players' updates.
                nextScore = now + random.NextDouble() * 5;
            }
        }
        if (car is not null && now >= nextScore)
        {
            scoreUpdate["score"] = ++score;
            scoreUpdate["time"] = client.ServerTime;
            client.LocalPlayer.SetCustomProperties(scoreUpdate);
            nextScore = now + 4 + random.NextDouble() * 2;
        }
    }

    public void Dispose() => client.Dispose();

    private sealed class Car : INetworkViewListener
    {
        private readonly RoomsPlayer player;
        private float x;

        public Car(RoomsPlayer player)
        {
            this.player = player;
        }

        public void OnRemoteCall(RemoteCall call)
        {
        }

        public void OnWriteState(StateWriter writer)
        {
            x += 0.5f;
            // The order and types written here must match the reads in Replica.OnReadState.
            writer.Write(new Vector3(x, 1, 2));
            writer.Write(Quaternion.Identity);
            writer.Write(false);
            writer.Write(Clock.Now());
            if (DriverContext.measuring && player.Measured)
            {
                player.context.sent++;
                // Each state should reach everyone else in the room: with 4 players, one sent adds
                // 3 expected.
                player.context.expected += player.roomSize - 1;
            }
        }

        public void OnReadState(StateReader reader)
        {
        }
    }

    private sealed class Replica : INetworkViewListener
    {
        private readonly RoomsPlayer player;

        public Replica(RoomsPlayer player)
        {
            this.player = player;
        }

        public void OnRemoteCall(RemoteCall call)
        {
        }

        public void OnWriteState(StateWriter writer)
        {
        }

        public void OnReadState(StateReader reader)
        {
            // These three values are read only to advance the reader to the send time.
            reader.ReadVector3();
            reader.ReadQuaternion();
            reader.ReadBool();
            var sent = reader.ReadDouble();
            // Here Measured is the receiving player's, whereas Car checks the sender's.
            if (DriverContext.measuring && player.Measured)
            {
                player.context.Histogram.Add(Clock.Now() - sent);
                player.context.received++;
            }
        }
    }
}
