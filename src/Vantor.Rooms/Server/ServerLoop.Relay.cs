using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Server;

internal sealed partial class ServerLoop
{
    private static bool IsSceneView(int viewId) => viewId >= 1 && viewId <= RoomLimits.MaxSceneViewId;

    /// <summary>Relays a remote call after checking its view and arguments; the arguments travel as the sender wrote them.</summary>
    private void Rpc(ServerSession session, ref WireReader r, ReadOnlySpan<byte> data)
    {
        var target = (RpcTarget)r.ReadByte();
        var start = r.Position;
        var viewId = r.ReadInt();
        var method = r.ReadString(RoomLimits.MaxMethodNameLength);
        int count = r.ReadByte();
        if (count > RoomLimits.MaxRpcArguments)
        {
            throw new WireFormatException($"{count} arguments exceed {RoomLimits.MaxRpcArguments}.");
        }
        for (var i = 0; i < count; i++)
        {
            r.ReadValue(null);
        }
        r.ExpectEnd();
        if (!Enum.IsDefined(target))
        {
            throw new WireFormatException($"unknown target {(byte)target}");
        }
        if (session.Room is not { } room)
        {
            Refuse(session, RoomError.InvalidState, "Remote calls need a room.");
            return;
        }
        if (method.Length == 0)
        {
            Refuse(session, RoomError.InvalidArgument, $"A method name has 1 to {RoomLimits.MaxMethodNameLength} characters.");
            return;
        }
        if (IsSceneView(viewId) ? !IsHeld(room, viewId) : !room.Views.ContainsKey(viewId))
        {
            Refuse(session, RoomError.InvalidArgument, $"No view {viewId} in the room.");
            return;
        }
        relay.Reset().WriteByte((byte)MessageType.RpcRelay);
        relay.WriteInt(session.Actor);
        relay.WriteDouble(ServerTime);
        relay.WriteBytes(data[start..]);
        switch (target)
        {
            case RpcTarget.All:
                SendToRoom(room, relay, except: null, reliable: true);
                break;
            case RpcTarget.Others:
                SendToRoom(room, relay, except: session, reliable: true);
                break;
            default:
                if (room.Master is { } master)
                {
                    Send(master, relay, reliable: true);
                }
                break;
        }
    }

    /// <summary>Whether a member of the room declared it holds the scene view.</summary>
    private static bool IsHeld(ServerRoom room, int viewId)
    {
        foreach (var member in room.Members)
        {
            if (member.SceneViews.Contains(viewId))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Replaces the scene views the client holds.</summary>
    private void DeclareSceneViews(ServerSession session, ref WireReader r)
    {
        int count = r.ReadUShort();
        if (count > RoomLimits.MaxSceneViewId)
        {
            throw new WireFormatException($"{count} scene views");
        }
        var ids = new int[count];
        for (var i = 0; i < count; i++)
        {
            ids[i] = r.ReadInt();
            if (!IsSceneView(ids[i]))
            {
                throw new WireFormatException($"{ids[i]} is not a scene view id");
            }
        }
        r.ExpectEnd();
        session.SceneViews.Clear();
        session.SceneViews.UnionWith(ids);
    }

    private static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(System.Numerics.Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void Instantiate(ServerSession session, ref WireReader r)
    {
        var viewId = r.ReadInt();
        var path = r.ReadString(RoomLimits.MaxResourcePathLength);
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var group = r.ReadByte();
        r.ExpectEnd();
        if (session.Room is not { } room)
        {
            Refuse(session, RoomError.InvalidState, "Instantiation needs a room.");
            return;
        }
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            Refuse(session, RoomError.InvalidArgument, "Positions and rotations must be finite numbers.");
            return;
        }
        if (viewId / RoomLimits.ViewIdsPerActor != session.Actor || viewId % RoomLimits.ViewIdsPerActor == 0 || room.Views.ContainsKey(viewId))
        {
            Refuse(session, RoomError.NotAllowed, $"View id {viewId} is not free for actor {session.Actor}.");
            return;
        }
        var w = Begin(MessageType.Instantiated);
        w.WriteInt(viewId);
        w.WriteInt(session.Actor);
        w.WriteDouble(ServerTime);
        w.WriteString(path);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteByte(group);
        room.Views[viewId] = new ServerView(viewId, session.Actor, w.ToArray());
        SendToRoom(room, w, except: session, reliable: true);
    }

    private void Destroy(ServerSession session, ref WireReader r)
    {
        var viewId = r.ReadInt();
        r.ExpectEnd();
        if (session.Room is not { } room || !room.Views.TryGetValue(viewId, out var view) || view.OwnerActor != session.Actor)
        {
            Refuse(session, RoomError.NotAllowed, $"View {viewId} is not this client's to destroy.");
            return;
        }
        room.Views.Remove(viewId);
        var w = Begin(MessageType.Destroyed);
        w.WriteInt(viewId);
        SendToRoom(room, w, except: session, reliable: true);
    }

    private void TimeRequest(ServerSession session, ref WireReader r)
    {
        var clientTime = r.ReadDouble();
        r.ExpectEnd();
        var w = Begin(MessageType.TimeResponse);
        w.WriteDouble(clientTime);
        w.WriteDouble(ServerTime);
        Send(session, w, reliable: false);
    }

    /// <summary>
    /// Relays one serialization of a client's views to the rest of its room. Every view in it must be the sender's
    /// (a scene view counts as the master's); otherwise the whole message is dropped.
    /// </summary>
    private void State(ServerSession session, ref WireReader r, ReadOnlySpan<byte> data)
    {
        r.ReadUInt();
        int views = r.ReadByte();
        if (session.Room is not { } room)
        {
            messagesDropped++;
            return;
        }
        var isMaster = room.Master == session;
        for (var i = 0; i < views; i++)
        {
            var viewId = r.ReadInt();
            int count = r.ReadByte();
            for (var j = 0; j < count; j++)
            {
                r.ReadValue(null);
            }
            var owned = IsSceneView(viewId) ? isMaster : room.Views.TryGetValue(viewId, out var view) && view.OwnerActor == session.Actor;
            if (!owned)
            {
                messagesDropped++;
                return;
            }
        }
        r.ExpectEnd();
        if (room.Members.Count < 2)
        {
            return;
        }
        if (options.StateCoalesceMs <= 0)
        {
            relay.Reset().WriteByte((byte)MessageType.StateRelay);
            relay.WriteInt(session.Actor);
            relay.WriteBytes(data[1..]);
            SendToRoom(room, relay, except: session, reliable: false);
            return;
        }
        // A member already in the open frame (or, after a frame the deadline sent, one that was in that frame) is on
        // its next round: the open frame is as whole as it gets.
        if (room.FrameDeadline != 0 && (session.FrameMark == room.FrameId || (room.FrameNeed < room.Members.Count && session.FrameMark == room.TimedFrameId)))
        {
            RepeatFrames++;
            SendFrame(room);
        }
        var entry = data[1..];
        foreach (var member in room.Members)
        {
            if (member == session)
            {
                continue;
            }
            var pending = member.PendingStates ??= new WireWriter(256);
            if (pending.Length > 0 && (pending.Length + 4 + entry.Length > RoomLimits.MaxStateBytes + 16 || pending.Buffer[1] == byte.MaxValue))
            {
                SendPending(member);
            }
            if (pending.Length == 0)
            {
                pending.WriteByte((byte)MessageType.StateBatch);
                pending.WriteByte(0);
            }
            pending.WriteInt(session.Actor);
            pending.WriteBytes(entry);
            // A member's batch is whole once every other member's state is in: it need not wait for its own.
            if (++pending.Buffer[1] >= room.Members.Count - 1)
            {
                SendPending(member);
            }
        }
        if (room.FrameDeadline == 0)
        {
            // After a frame the deadline sent, the members missing from it may still come: they alone make this one whole.
            room.FrameNeed = room.TimedFrameId != 0 && session.FrameMark != room.TimedFrameId
                ? Math.Max(1, room.Members.Count - room.TimedFrameStates)
                : room.Members.Count;
            room.FrameDeadline = clockMs() + options.StateCoalesceMs;
            room.FrameId++;
            frames.Enqueue((room, room.FrameId, room.FrameDeadline));
            if (frames.Count == 1)
            {
                StatesHeld?.Invoke();
            }
        }
        session.FrameMark = room.FrameId;
        if (++room.FrameStates >= room.FrameNeed)
        {
            var spread = clockMs() - (room.FrameDeadline - options.StateCoalesceMs);
            FullFrames++;
            FullFrameSpread[spread < 1 ? 0 : Math.Min(FullFrameSpread.Length - 1, 64 - (int)ulong.LeadingZeroCount((ulong)spread))]++;
            SendFrame(room);
        }
    }

    /// <summary>Rooms with states waiting, in deadline order (deadlines only grow, so a queue is enough).</summary>
    private readonly Queue<(ServerRoom Room, long FrameId, long Deadline)> frames = new();

    /// <summary>Raised when states start being held with none held before, so the transport ticks the server soon.</summary>
    public Action? StatesHeld { get; set; }

    /// <summary>Whether held states wait for a deadline (the transport then ticks the server often).</summary>
    public bool HasPendingStates => frames.Count > 0;

    /// <summary>Sends every room's held states whose deadline has passed.</summary>
    public void SendDueStates()
    {
        if (frames.Count == 0)
        {
            return;
        }
        var now = clockMs();
        while (frames.TryPeek(out var f) && f.Deadline <= now)
        {
            frames.Dequeue();
            if (f.Room.FrameId == f.FrameId && f.Room.FrameDeadline != 0)
            {
                TimedFrames++;
                SendFrame(f.Room, timed: true);
            }
        }
    }

    /// <summary>Frames sent later than twice the hold after their first state (a sign that nothing ticked the server).</summary>
    internal long LateFrames { get; private set; }

    internal long FullFrames { get; private set; }

    /// <summary>Frames whose states all came in within the hold, by the spread of their arrivals: under 1 ms, 1, 2-3, 4-7, ... ms.</summary>
    internal long[] FullFrameSpread { get; } = new long[7];

    internal long TimedFrames { get; private set; }

    internal long RepeatFrames { get; private set; }

    private void SendFrame(ServerRoom room, bool timed = false)
    {
        // Only a frame of this round's first members can be followed by one of its late members.
        var first = room.FrameNeed == room.Members.Count;
        room.TimedFrameId = timed && first ? room.FrameId : 0;
        room.TimedFrameStates = timed && first ? room.FrameStates : 0;
        if (room.FrameDeadline != 0 && clockMs() > room.FrameDeadline + options.StateCoalesceMs)
        {
            LateFrames++;
        }
        foreach (var member in room.Members)
        {
            SendPending(member);
        }
        room.FrameDeadline = 0;
        room.FrameStates = 0;
    }

    private void SendPending(ServerSession member)
    {
        if (member.PendingStates is { Length: > 0 } pending)
        {
            Send(member, pending, reliable: false);
            pending.Reset();
        }
    }
}
