using System.Buffers;

namespace Vantor.Rooms.Client;

/// <summary>
/// What the client received and has not delivered yet, in arrival order. Messages are copied into pooled buffers on
/// arrival; a hold keeps everything queued (the synchronized scene load) until it is released.
/// </summary>
internal sealed class IncomingQueue
{
    private readonly Queue<Incoming> items = new();

    /// <summary>A notification that follows the one being delivered before anything else queued.</summary>
    private Incoming? front;

    public bool IsHeld { get; private set; }

    public int Count => items.Count + (front.HasValue ? 1 : 0);

    public void Hold() => IsHeld = true;

    public void Release() => IsHeld = false;

    public void Add(Incoming item) => items.Enqueue(item);

    /// <summary>Copies a received message into a pooled buffer and queues it.</summary>
    public void AddMessage(ReadOnlySpan<byte> data)
    {
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        items.Enqueue(new Incoming(IncomingKind.Message, copy, data.Length, default, default, ""));
    }

    /// <summary>Puts a notification ahead of everything queued.</summary>
    public void AddFront(Incoming item) => front = item;

    /// <summary>The next item unless the queue is held; the caller releases it after delivery.</summary>
    public bool TryNext(out Incoming item)
    {
        if (IsHeld)
        {
            item = default;
            return false;
        }
        if (front is { } f)
        {
            front = null;
            item = f;
            return true;
        }
        return items.TryDequeue(out item);
    }

    /// <summary>Drops everything queued and returns its buffers (the hold stays as it is).</summary>
    public void Clear()
    {
        foreach (var item in items)
        {
            item.Release();
        }
        items.Clear();
        front = null;
    }
}

internal enum IncomingKind
{
    Message,
    Disconnected,
    Refused,
    ConnectedToMaster,
}

internal readonly record struct Incoming(IncomingKind Kind, byte[] Data, int Length, DisconnectCause Cause, RoomError Error, string Text)
{
    public static Incoming Disconnect(DisconnectCause cause, string text) => new(IncomingKind.Disconnected, Array.Empty<byte>(), 0, cause, default, text);

    public static Incoming Refusal(RoomError error, string text) => new(IncomingKind.Refused, Array.Empty<byte>(), 0, default, error, text);

    public static Incoming BackAtMaster() => new(IncomingKind.ConnectedToMaster, Array.Empty<byte>(), 0, default, default, "");

    public ReadOnlySpan<byte> Message => Data.AsSpan(0, Length);

    public void Release()
    {
        if (Data.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(Data);
        }
    }
}
