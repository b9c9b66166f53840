/*
 * Plays both ends of a connection inside one process: the client uses it as its transport, the
 * server core as the session's link. Client messages go into the core during the call, while
 * everything for the client waits in one queue until Poll hands it to the sink in order. Until
 * Connect has been accepted, and again after either side closes, session is null and Send does
 * nothing.
 */
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Server;

namespace Vantor.Rooms.Transport;

/// <summary>
/// A client transport that talks to an in-process server core: every message still goes through the wire encoding,
/// but nothing touches a socket and nothing runs on another thread.
/// </summary>
internal sealed class InProcessClientTransport : IClientTransport, IServerLink
{
    private readonly InProcessRoomService service;
    private readonly Queue<(Kind Kind, byte[] Data, DisconnectCause Cause, string Text)> toClient = new();
    private ServerSession? session;

    public InProcessClientTransport(InProcessRoomService service, int id)
    {
        this.service = service;
        Remote = "in-process#" + id;
    }

    private enum Kind
    {
        Connected,
        Message,
        Disconnected,
    }

    public string Remote { get; }

    public void Connect(string host, int port, byte[] request)
    {
        var core = service.Core;
        var refusal = core.CheckConnect(request, Remote, addressKey: null, out var parsed);
        // A refused client gets no session and hears the reason at its next Poll, not from Connect
        // itself.
        if (refusal is not null)
        {
            var (cause, text) = Handshake.DecodeRefusal(refusal);
            toClient.Enqueue((Kind.Disconnected, Array.Empty<byte>(), cause, text));
            return;
        }
        // Queued before Accept, which receives this link and may send on it at once, so the sink
        // hears of the connection before any message.
        toClient.Enqueue((Kind.Connected, Array.Empty<byte>(), default, ""));
        session = core.Accept(this, parsed, Remote);
    }

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (session is { } s)
        {
            service.Core.Receive(s, message, reliable);
        }
    }

    public void Flush()
    {
    }

    public void Poll(IClientTransportSink sink)
    {
        // Ticking first lets replies the core sends during the tick reach the sink in this same
        // poll.
        service.Core.Tick();
        while (toClient.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case Kind.Connected:
                    sink.OnTransportConnected();
                    break;
                case Kind.Message:
                    sink.OnTransportReceive(item.Data, reliable: true);
                    break;
                default:
                    sink.OnTransportDisconnected(item.Cause, item.Text);
                    break;
            }
        }
    }

    public void Disconnect() => End(DisconnectCause.ClientDisconnect, "");

    /// <summary>The client vanishes: the server drops it as after a time-out, and the client hears of a time-out.</summary>
    public void Vanish() => End(DisconnectCause.Timeout, "No answer from the server.");

    public void Dispose() => End(DisconnectCause.ClientDisconnect, "");

    /// <summary>
    /// A span cannot be stored in the queue, so the bytes are copied for the later Poll.
    /// </summary>
    void IServerLink.Send(ReadOnlySpan<byte> message, bool reliable) =>
        toClient.Enqueue((Kind.Message, message.ToArray(), default, ""));

    void IServerLink.Close(ReadOnlySpan<byte> reason)
    {
        var (cause, text) = Handshake.DecodeRefusal(reason);
        session = null;
        toClient.Enqueue((Kind.Disconnected, Array.Empty<byte>(), cause, text));
    }

    /// <summary>
    /// Clearing session first makes the end happen once: Disconnect followed by Dispose queues a
    /// single Disconnected.
    /// </summary>
    private void End(DisconnectCause cause, string text)
    {
        if (session is { } s)
        {
            session = null;
            service.Core.Disconnected(s, cause.ToString());
            toClient.Enqueue((Kind.Disconnected, Array.Empty<byte>(), cause, text));
        }
    }
}
