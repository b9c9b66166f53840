using System.Numerics;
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

    /// <summary>A recorder for every replica the receivers are given, by receiver and owner name.</summary>
    public static Dictionary<(string Receiver, string Owner), ViewRecorder> RecordReplicas(IEnumerable<ClientRecorder> receivers)
    {
        var replicas = new Dictionary<(string Receiver, string Owner), ViewRecorder>();
        foreach (var receiver in receivers)
        {
            receiver.Client.RemoteInstantiated += info =>
            {
                var view = new ViewRecorder();
                receiver.Client.RegisterView(info.ViewId, view);
                replicas[(receiver.Name, info.Owner!.NickName)] = view;
            };
        }
        return replicas;
    }

    /// <summary>Instantiates a car for each owner whose stream carries the owner's name.</summary>
    public static void StreamOwnNames(IEnumerable<ClientRecorder> owners)
    {
        foreach (var owner in owners)
        {
            var car = owner.Client.Instantiate("Prefabs/CarOriginal_multy", Vector3.Zero, Quaternion.Identity)!;
            var name = owner.Name;
            owner.Client.RegisterView(car.ViewId, new ViewRecorder { StateToWrite = () => new RoomValue[] { name } });
        }
    }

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
