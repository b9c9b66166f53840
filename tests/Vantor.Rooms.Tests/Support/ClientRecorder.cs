/*
 * Turns a client's notifications into short text lines that tests can compare. The constructor
 * subscribes to the client's events, and most handlers append one line to Events, so its order is
 * the order in which the client raised them. Room lists are kept apart, as the latest list and a
 * count. Tests pump the client first and then read Events or ask Saw.
 */
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Rooms.Tests.Support;

/// <summary>A client with every notification written down as a short line, in order.</summary>
internal sealed class ClientRecorder
{
    public ClientRecorder(RoomClient client, string name)
    {
        Client = client;
        Name = name;
        client.ConnectedToMaster += () => Add("master");
        client.Disconnected += cause => Add("disconnected " + cause);
        client.ConcurrentUserLimitReached += () => Add("user limit");
        client.JoinedLobby += () => Add("lobby");
        // A list update replaces the previous list and adds no line, so lobby refreshes don't show
        // up between the lines in Events.
        client.RoomListUpdated += rooms =>
        {
            LastRoomList = rooms;
            RoomListCount++;
        };
        client.CreatedRoom += () => Add("created");
        client.CreateRoomFailed += (code, message) => Add($"create failed {code}");
        // The client must have set CurrentRoom before it raises this event, or the handler throws.
        client.JoinedRoom += () => Add("joined " + client.CurrentRoom!.Name);
        client.JoinRoomFailed += (code, message) => Add($"join failed {code}");
        client.LeftRoom += () => Add("left");
        client.OperationRefused += (code, message) => Add($"refused {code}");
        client.PlayerEntered += p => Add("entered " + p.NickName);
        client.PlayerLeft += p => Add("gone " + p.NickName);
        client.MasterClientSwitched += p => Add("master is " + p.NickName);
        client.RoomPropertiesUpdated += t => Add("room props " + t);
        client.PlayerPropertiesUpdated += (p, t) => Add($"props {p.NickName} {t}");
        client.RemoteInstantiated += o => Add($"instantiated {o.ViewId} {o.ResourcePath}");
        client.RemoteDestroyed += o => Add($"destroyed {o.ViewId}");
    }

    public RoomClient Client { get; }

    public string Name { get; }

    public List<string> Events { get; } = new();

    public IReadOnlyList<RoomInfo> LastRoomList { get; private set; } = Array.Empty<RoomInfo>();

    public int RoomListCount { get; private set; }

    /// <summary>
    /// Matches a whole line, so "gone b" is found but "gone" alone is not.
    /// </summary>
    public bool Saw(string line) => Events.Contains(line);

    public void Add(string line) => Events.Add(line);

    public override string ToString() => Name + ": " + string.Join(" | ", Events);
}
