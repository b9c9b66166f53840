using Vantor.Rooms.Client;

namespace Vantor.Rooms;

/// <summary>A remote call as it reaches a network view.</summary>
public sealed class RemoteCall
{
    internal RemoteCall(int viewId, string methodName, IReadOnlyList<RoomValue> arguments, RoomPlayer? sender, double serverTime)
    {
        ViewId = viewId;
        MethodName = methodName;
        Arguments = arguments;
        Sender = sender;
        ServerTime = serverTime;
    }

    public int ViewId { get; }

    public string MethodName { get; }

    public IReadOnlyList<RoomValue> Arguments { get; }

    /// <summary>The calling player, or null when it left the room before the call was delivered.</summary>
    public RoomPlayer? Sender { get; }

    /// <summary>The shared clock, in seconds, when the server relayed the call.</summary>
    public double ServerTime { get; }
}
