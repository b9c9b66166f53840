using Vantor.Rooms.Transport;
using Vantor.Rooms.Client;

namespace Vantor.Rooms.Server;

/// <summary>
/// The room server and its clients in one thread with no sockets, for fast tests of game logic: each client's
/// <see cref="RoomClient.DeliverQueued"/> carries its messages to the server and back, through the same wire encoding
/// as the network. Time is a manual clock shared by all (see <see cref="Advance"/>).
/// </summary>
public sealed class InProcessRoomService
{
    private readonly Dictionary<RoomClient, InProcessClientTransport> transports = new();
    private int nextClient = 1;
    private double now = 1.0;

    public InProcessRoomService(RoomServerOptions? options = null, Action<string>? log = null)
    {
        Core = new RoomServerCore(options ?? new RoomServerOptions(), () => (long)(now * 1000), log);
    }

    /// <summary>The shared clock, in seconds; it starts at 1 and moves only by <see cref="Advance"/>.</summary>
    public double Now => now;

    internal RoomServerCore Core { get; }

    public RoomServerStatistics GetStatistics() => Core.Statistics;

    /// <summary>A client of this service; its settings' host and port are ignored.</summary>
    public RoomClient CreateClient(RoomClientSettings? settings = null)
    {
        var transport = new InProcessClientTransport(this, nextClient++);
        var client = new RoomClient(settings ?? new RoomClientSettings(), transport, () => now);
        transports[client] = transport;
        return client;
    }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time only moves forward.");
        }
        now += seconds;
    }

    /// <summary>Makes a client vanish without a word, as if its connection timed out.</summary>
    public void Vanish(RoomClient client) => transports[client].Vanish();
}
