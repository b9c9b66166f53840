using System.Numerics;

namespace Vantor.Rooms.Client;

/// <summary>
/// One received state of a view. Reading past the end or with another type than was written throws
/// <see cref="InvalidDataException"/>; the client then drops that state and keeps going.
/// </summary>
public sealed class StateReader
{
    private RoomValue[] values = Array.Empty<RoomValue>();
    private int count;
    private int next;

    internal StateReader()
    {
    }

    public int ViewId { get; private set; }

    /// <summary>The view's owner, who wrote the state.</summary>
    public RoomPlayer? Sender { get; private set; }

    public int Count => count;

    public int Remaining => count - next;

    public RoomValue ReadNext()
    {
        if (next >= count)
        {
            throw new InvalidDataException($"The state of view {ViewId} holds only {count} values.");
        }
        return values[next++];
    }

    public int ReadInt() => Expect(RoomValueKind.Int).AsInt();

    public float ReadFloat() => Expect(RoomValueKind.Float).AsFloat();

    public double ReadDouble() => Expect(RoomValueKind.Double).AsDouble();

    public bool ReadBool() => Expect(RoomValueKind.Bool).AsBool();

    public string ReadString() => Expect(RoomValueKind.String).AsString();

    public Vector3 ReadVector3() => Expect(RoomValueKind.Vector3).AsVector3();

    public Quaternion ReadQuaternion() => Expect(RoomValueKind.Quaternion).AsQuaternion();

    /// <summary>Points the reader at the first <paramref name="length"/> values of a buffer the client reuses.</summary>
    internal void Reset(int viewId, RoomPlayer? sender, RoomValue[] state, int length)
    {
        ViewId = viewId;
        Sender = sender;
        values = state;
        count = length;
        next = 0;
    }

    private RoomValue Expect(RoomValueKind kind)
    {
        var value = ReadNext();
        if (value.Kind != kind)
        {
            throw new InvalidDataException($"Value {next - 1} of the state of view {ViewId} is {value.Kind}, not {kind}.");
        }
        return value;
    }
}
