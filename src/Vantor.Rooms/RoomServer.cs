namespace Vantor.Rooms;

/// <summary>
/// A room server running on background threads: embedded in the game (on loopback) or inside the dedicated server.
/// Rooms live in memory and die with their last player.
/// </summary>
public sealed class RoomServer : IDisposable
{
    private RoomServer(RoomServerOptions options)
    {
        Options = options;
    }

    public RoomServerOptions Options { get; }

    /// <summary>The UDP port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>Starts a server; throws <see cref="InvalidOperationException"/> when the port cannot be bound.</summary>
    public static RoomServer Start(RoomServerOptions options) => throw new NotImplementedException();

    /// <summary>Starts a server for this process only: 127.0.0.1, a free port.</summary>
    public static RoomServer StartEmbedded() => Start(new RoomServerOptions());

    /// <summary>Counters for logs and tests.</summary>
    public RoomServerStatistics GetStatistics() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    public void Dispose() => Stop();
}
