using System.Buffers.Binary;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Vantor.RoomsLoad;

/// <summary>
/// A simulated player of the baseline: a manual-mode LiteNetLib client that sends a state datagram of the same size
/// as the room client's (52 bytes, send time inside) at the state rate and a small reliable score message now and
/// then, driven and timed exactly like <see cref="RoomsPlayer"/> (group members in phase, like a room's).
/// </summary>
internal sealed class BarePlayer : ISimPlayer
{
    /// <summary>
    /// Byte 0 is the message type, bytes 1 to 8 the send time and bytes 9 to 12 the sender's index.
    /// The rest stays zero and only fills the size.
    /// </summary>
    public const int StateBytes = 52;

    /// <summary>The room client's transport update interval: acks, resends and pings go out at least this often.</summary>
    private static readonly double UpdateSeconds = new Vantor.Rooms.Client.RoomClientSettings().UpdateIntervalMs / 1000.0;

    private readonly NetManager net;
    private readonly DriverContext context;
    private readonly int port;
    private readonly int group;
    private readonly int roomSize;
    private readonly double interval;
    private readonly double startAt;
    private readonly Random random;
    private readonly byte[] state = new byte[StateBytes];
    private readonly byte[] scoreMessage = new byte[16];
    private NetPeer? peer;
    private bool started;
    private bool connected;
    private double nextSend;
    private double nextScore;
    private double lastUpdate;
    private bool updatedSincePoll;
    private readonly HashSet<int> heard = new();

    /// <param name="group">The player's group; <paramref name="roomSize"/> is that group's size.</param>
    public BarePlayer(int index, int port, int group, int roomSize, int rate, DriverContext context, double startAt)
    {
        this.context = context;
        this.port = port;
        this.roomSize = roomSize;
        this.startAt = startAt;
        this.group = group;
        interval = 1.0 / rate;
        random = new Random(index);
        BinaryPrimitives.WriteInt32LittleEndian(state.AsSpan(9), index);
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => connected = true;
        listener.PeerDisconnectedEvent += (_, _) => connected = false;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var data = reader.GetRemainingBytesSpan();
            if (data.Length == StateBytes && data[0] == 1)
            {
                heard.Add(BinaryPrimitives.ReadInt32LittleEndian(data[9..]));
                if (DriverContext.measuring && Measured)
                {
                    this.context.Histogram.Add(Clock.Now() - BinaryPrimitives.ReadDoubleLittleEndian(data[1..]));
                    this.context.received++;
                }
            }
        };
        net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10000 };
    }

    public bool Measured { get; set; }

    public int Fd => started ? SocketWait.FdOf(net) : -1;

    public double NextDue =>
        !started ? startAt
        : connected ? Math.Min(Math.Min(nextSend, nextScore), lastUpdate + UpdateSeconds)
        : lastUpdate + UpdateSeconds;

    /// <summary>
    /// A set counts a repeated sender once, so this needs a state from as many different players as
    /// there are others in a full group.
    /// </summary>
    public bool Ready => connected && heard.Count == roomSize - 1;

    public string Status => !started ? "not started" : !connected ? "not connected" : $"hearing {heard.Count} of {roomSize - 1}";

    public void Step(double now, bool mayRead)
    {
        if (!started)
        {
            if (now < startAt)
            {
                return;
            }
            started = true;
            net.StartInManualMode(0);
            var data = new NetDataWriter();
            data.Put(BareRelayServer.Key);
            data.Put(group);
            peer = net.Connect("127.0.0.1", port, data);
            nextSend = NextTick(now);
            nextScore = now + random.NextDouble() * 5;
            lastUpdate = now;
        }
        // As the room client's transport does: no socket calls when nothing arrived, but events of the last update go out.
        if (mayRead || updatedSincePoll)
        {
            updatedSincePoll = false;
            net.PollEvents();
        }
        var flush = false;
        if (connected && now >= nextSend)
        {
            state[0] = 1;
            BinaryPrimitives.WriteDoubleLittleEndian(state.AsSpan(1), Clock.Now());
            peer!.Send(state, DeliveryMethod.Unreliable);
            if (DriverContext.measuring && Measured)
            {
                context.sent++;
                context.expected += roomSize - 1;
            }
            nextSend = NextTick(now);
            flush = true;
        }
        if (connected && now >= nextScore)
        {
            scoreMessage[0] = 2;
            peer!.Send(scoreMessage, DeliveryMethod.ReliableOrdered);
            nextScore = now + 4 + random.NextDouble() * 2;
            flush = true;
        }
        if (flush || now - lastUpdate >= UpdateSeconds)
        {
            net.ManualUpdate((float)((now - lastUpdate) * 1000));
            lastUpdate = now;
            updatedSincePoll = true;
        }
    }

    public void Dispose() => net.Stop();

    /// <summary>Group members send in phase, as the room client's members do (a phase per group, ticks of one clock).</summary>
    private double NextTick(double now)
    {
        // Multiples of this fraction, taken modulo 1, spread the groups over the interval: group 1
        // starts 0.618 of the way in, group 2 at 0.236.
        var offset = group * 0.6180339887 % 1.0 * interval;
        // Gives the first tick after now, so missed ticks are skipped and not sent in a burst. For
        // group 1 at 10 per second, now = 1.0 gives 1.0618.
        return (Math.Floor((now - offset) / interval) + 1) * interval + offset;
    }
}
