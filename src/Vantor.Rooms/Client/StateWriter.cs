namespace Vantor.Rooms.Client;

/// <summary>Collects one view's state as typed values, in order; the reader gets them back with the same types.</summary>
public sealed class StateWriter
{
    private readonly List<RoomValue> values = new();

    internal StateWriter()
    {
    }

    public int ViewId { get; private set; }

    public int Count => values.Count;

    internal List<RoomValue> Values => values;

    public void Write(RoomValue value) => values.Add(value);

    internal void Reset(int viewId)
    {
        ViewId = viewId;
        values.Clear();
    }
}
