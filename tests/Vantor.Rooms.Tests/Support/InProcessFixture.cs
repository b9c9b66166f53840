/*
 * Runs a room service and its clients in one process, on manual time that Settle moves forward.
 * Join creates a client, wraps it in a recorder and takes it to the lobby; Room then brings such
 * recorders together in a room. Each request is followed by Settle, so its answer has arrived
 * before the next step. Settle pumps the clients that Join has added to the list.
 */
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Rooms.Tests.Support;

/// <summary>An in-process service with named clients that connect and join the lobby.</summary>
internal sealed class InProcessFixture
{
    public const string Version = "Cindral-0.0.0";

    private readonly List<ClientRecorder> clients = new();

    public InProcessFixture(RoomServerOptions? options = null)
    {
        Service = new InProcessRoomService(options, line => ServerLog.Add(line));
    }

    public InProcessRoomService Service { get; }

    public List<string> ServerLog { get; } = new();

    public RoomClient[] All => clients.Select(c => c.Client).ToArray();

    /// <summary>A client named <paramref name="nick"/>, connected and in the lobby.</summary>
    public ClientRecorder Join(string nick, string version = Version, bool lobby = true)
    {
        var client = Service.CreateClient();
        // The recorder subscribes before Connect, so the first connection events are written down
        // too.
        var recorder = new ClientRecorder(client, nick);
        clients.Add(recorder);
        client.NickName = nick;
        Assert.True(client.Connect(version));
        Settle();
        // A client that was turned away is returned as it stands, so a test can examine its
        // events.
        if (lobby && client.IsConnectedAndReady)
        {
            Assert.True(client.JoinLobby());
            Settle();
        }
        return recorder;
    }

    public void Settle() => Pump.Settle(Service, All);

    /// <summary>
    /// "Hidden" is a room property but is missing from the lobby keys, so tests can tell the two
    /// sets apart.
    /// </summary>
    public static RoomOptions Options(int maxPlayers = 4, bool visible = true, string display = "Room 1234") => new()
    {
        MaxPlayers = maxPlayers,
        IsVisible = visible,
        CustomRoomProperties = new PropertyTable { ["DisplayName"] = display, ["SelectedLevel"] = 1, ["Hidden"] = "not listed" },
        CustomRoomPropertiesForLobby = new[] { "DisplayName", "SelectedLevel" },
    };

    /// <summary>The first recorder creates a room, the others join it, in order.</summary>
    public void Room(string name, params ClientRecorder[] members)
    {
        Assert.True(members[0].Client.CreateRoom(name, Options()));
        Settle();
        foreach (var m in members.Skip(1))
        {
            Assert.True(m.Client.JoinRoom(name));
            Settle();
        }
        Assert.All(members, m => Assert.True(m.Client.InRoom, m.ToString()));
    }
}
