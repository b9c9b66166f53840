namespace Vantor.Rooms.Server;

/// <summary>The server core's view of one connected client; the transport behind it may be sockets or memory.</summary>
internal interface IServerLink
{
    /// <summary>Queues a message; the span is copied before the call returns.</summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Ends the connection, telling the client why.</summary>
    void Close(ReadOnlySpan<byte> reason);
}
