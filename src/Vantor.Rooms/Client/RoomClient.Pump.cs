using Vantor.Rooms.Protocol;
using Vantor.Rooms.Transport;

namespace Vantor.Rooms.Client;

public sealed partial class RoomClient
{
    private readonly Sink sink;
    private readonly IncomingQueue incoming = new();
    private readonly WireWriter scratch = new(512);
    private readonly WireWriter outbox = new(2048);
    private readonly List<(int Offset, int Length, bool Reliable)> outboxEntries = new();
    private double nextFlush;

    /// <summary>The shared clock in seconds (the server's clock, estimated from round trips); 0 before the first connect.</summary>
    public double ServerTime => clock.Now;

    /// <summary>Round-trip time of the best recent clock sample, in seconds (0 before the first).</summary>
    internal double ClockRoundTrip => clock.RoundTrip;

    /// <summary>
    /// Receives from the network, sends what is due and delivers queued notifications, remote calls and states on the
    /// calling thread. Stops at once, even mid-batch, when a hold is set (also by a handler it is running).
    /// Returns the number of notifications delivered.
    /// </summary>
    public int DeliverQueued()
    {
        if (disposed)
        {
            return 0;
        }
        transport.Poll(sink);
        var delivered = 0;
        while (incoming.TryNext(out var item))
        {
            try
            {
                Deliver(item);
            }
            finally
            {
                item.Release();
            }
            delivered++;
        }
        var now = clock.Local;
        var serialized = !incoming.IsHeld && SerializeIfDue(now);
        if (serialized || now >= nextFlush)
        {
            FlushOutbox();
            nextFlush = now + 1.0 / sendRate;
        }
        SyncClockIfDue(now);
        return delivered;
    }

    /// <summary>Local time by which <see cref="DeliverQueued"/> has work of its own again (serialize, flush, ask the time).</summary>
    internal double NextDue => Math.Min(Math.Min(nextSerialize, nextFlush), clock.NextSync);

    /// <summary>Number of notifications waiting (for tests and diagnostics).</summary>
    internal int QueuedCount => incoming.Count;

    private void Deliver(Incoming item)
    {
        switch (item.Kind)
        {
            case IncomingKind.Message:
                try
                {
                    DispatchMessage(item.Message);
                }
                catch (WireFormatException e)
                {
                    Warn("dropped an unreadable server message: " + e.Message);
                }
                break;
            case IncomingKind.Disconnected:
                OnDisconnected(item.Cause, item.Text);
                break;
            case IncomingKind.Refused:
                OperationRefused?.Invoke(item.Error, item.Text);
                break;
            case IncomingKind.ConnectedToMaster:
                ConnectedToMaster?.Invoke();
                break;
        }
    }

    /// <summary>Asks the server for its time when the clock wants a sample; sent at once, past the outbox.</summary>
    private void SyncClockIfDue(double now)
    {
        if (!IsConnected || !clock.TakeSyncDue(now))
        {
            return;
        }
        var w = Begin(MessageType.TimeRequest);
        w.WriteDouble(now);
        transport.Send(w.Span, reliable: false);
        transport.Flush();
    }

    private void OnTimeResponse(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            r.ReadByte();
            var sent = r.ReadDouble();
            var serverTime = r.ReadDouble();
            r.ExpectEnd();
            clock.AddSample(sent, serverTime);
        }
        catch (WireFormatException e)
        {
            Warn("dropped an unreadable time response: " + e.Message);
        }
    }

    private WireWriter Begin(MessageType type)
    {
        scratch.Reset().WriteByte((byte)type);
        return scratch;
    }

    /// <summary>Queues a message for the next flush (at the send rate); refuses one the server would drop as oversized.</summary>
    private bool Enqueue(WireWriter w, bool reliable)
    {
        if (w.Length > (reliable ? RoomLimits.MaxReliableMessageBytes : RoomLimits.MaxStateBytes))
        {
            Warn($"{(MessageType)w.Span[0]} not sent: {w.Length} bytes is over the limit");
            return false;
        }
        outboxEntries.Add((outbox.Length, w.Length, reliable));
        outbox.WriteBytes(w.Span);
        return true;
    }

    /// <summary>Sends bytes as they are, bypassing every client-side check (tests of the server's own checks).</summary>
    internal void SendRaw(ReadOnlySpan<byte> message, bool reliable)
    {
        FlushOutbox();
        transport.Send(message, reliable);
        transport.Flush();
    }

    internal IClientTransport Transport => transport;

    private void FlushOutbox()
    {
        if (outboxEntries.Count == 0)
        {
            return;
        }
        var bytes = outbox.Span;
        foreach (var (offset, length, reliable) in outboxEntries)
        {
            transport.Send(bytes.Slice(offset, length), reliable);
        }
        outboxEntries.Clear();
        outbox.Reset();
        transport.Flush();
    }

    private void OnTransportMessage(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0)
        {
            return;
        }
        if ((MessageType)data[0] == MessageType.TimeResponse)
        {
            // Clock samples are taken on arrival, not when the queue gets to them, so a held queue does not skew them.
            OnTimeResponse(data);
            return;
        }
        incoming.AddMessage(data);
    }

    private sealed class Sink : IClientTransportSink
    {
        private readonly RoomClient client;

        public Sink(RoomClient client)
        {
            this.client = client;
        }

        public void OnTransportConnected()
        {
        }

        public void OnTransportReceive(ReadOnlySpan<byte> message, bool reliable) => client.OnTransportMessage(message);

        public void OnTransportDisconnected(DisconnectCause cause, string message) =>
            client.incoming.Add(Incoming.Disconnect(cause, message));
    }
}
