using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Rooms.Tests.Support;

/// <summary>A network view that records the calls and states it gets and writes a given state when it owns the view.</summary>
internal sealed class ViewRecorder : INetworkViewListener
{
    public List<RemoteCall> Calls { get; } = new();

    public List<RoomValue[]> States { get; } = new();

    /// <summary>What the view writes at each serialization (nothing when null).</summary>
    public Func<RoomValue[]>? StateToWrite { get; set; }

    public int Writes { get; private set; }

    public void OnRemoteCall(RemoteCall call) => Calls.Add(call);

    public void OnWriteState(StateWriter writer)
    {
        Writes++;
        if (StateToWrite?.Invoke() is { } values)
        {
            foreach (var v in values)
            {
                writer.Write(v);
            }
        }
    }

    public void OnReadState(StateReader reader)
    {
        var values = new RoomValue[reader.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = reader.ReadNext();
        }
        States.Add(values);
    }
}
