namespace Vantor.Rooms.Transport;

/// <summary>The client's connection to a server; sockets in the game, memory in the fast tests.</summary>
internal interface IClientTransport : IDisposable
{
    void Connect(string host, int port, byte[] request);

    /// <summary>Queues a message; the span is copied before the call returns. Dropped when not connected.</summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Pushes queued datagrams out now.</summary>
    void Flush();

    /// <summary>Receives what arrived and raises it on <paramref name="sink"/>, on the calling thread.</summary>
    void Poll(IClientTransportSink sink);

    /// <summary>Ends the connection; the sink hears of it at a later poll.</summary>
    void Disconnect();
}
