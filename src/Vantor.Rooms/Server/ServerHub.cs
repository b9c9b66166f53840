namespace Vantor.Rooms.Server;

/// <summary>
/// What the whole server shares: connections, per-address counts, realms with their lobbies and room directories.
/// Only the hub loop touches it (the counters are read anywhere, for statistics).
/// </summary>
internal sealed class ServerHub
{
    public ServerHub(int workers)
    {
        RoomsOn = new int[workers + 1];
    }

    public ServerLoop Loop { get; set; } = null!;

    public ServerLoop[] Workers { get; set; } = Array.Empty<ServerLoop>();

    public Dictionary<string, Realm> Realms { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> PerAddress { get; } = new(StringComparer.Ordinal);

    /// <summary>Sessions that have sent nothing since the welcome (all on the hub: nothing moved them).</summary>
    public List<ServerSession> Unanswered { get; } = new();

    /// <summary>Rooms per loop, by loop index.</summary>
    public int[] RoomsOn { get; }

    public int NextSessionId { get; set; } = 1;

    public long NextRoomSequence { get; set; } = 1;

    public int Users { get; set; }

    public int Rooms { get; set; }

    public long ConnectsAccepted { get; set; }

    public long ConnectsRefused { get; set; }

    public long HandshakeTimeouts { get; set; }

    /// <summary>The worker with the fewest rooms (the first of those on a tie).</summary>
    public ServerLoop LeastBusyWorker()
    {
        var best = Workers[0];
        foreach (var w in Workers)
        {
            if (RoomsOn[w.Index] < RoomsOn[best.Index])
            {
                best = w;
            }
        }
        return best;
    }
}
