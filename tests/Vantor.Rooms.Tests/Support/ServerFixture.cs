/*
 * Runs a real room server on the loopback address and clients that reach it over sockets.
 * NewClient builds a recorder without connecting it, Join connects it and enters the lobby, and
 * Room gathers recorders in a room. Nothing here is on manual time, so each step waits through
 * Until, which pumps all clients of the fixture until a condition holds or a deadline passes.
 */
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Rooms.Tests.Support;

/// <summary>A real room server on 127.0.0.1 (free port) and socket clients of it.</summary>
internal sealed class ServerFixture : IDisposable
{
    private readonly List<ClientRecorder> clients = new();

    public ServerFixture(RoomServerOptions? options = null)
    {
        // The caller's options object is changed here. Port 0 asks the system for a free port, and
        // clients read the real one from Server.Port.
        options ??= new RoomServerOptions();
        options.BindAddress = System.Net.IPAddress.Loopback;
        options.Port = 0;
        Server = RoomServer.Start(options, line =>
        {
            // The server may log from its own threads, and List is not built for concurrent adds.
            lock (Log)
            {
                Log.Add(line);
            }
        });
    }

    public RoomServer Server { get; }

    public List<string> Log { get; } = new();

    public RoomClient[] All => clients.Select(c => c.Client).ToArray();

    /// <summary>
    /// The port argument lets a client aim at something other than this fixture's server.
    /// </summary>
    public ClientRecorder NewClient(string nick, int? port = null, int disconnectTimeoutMs = 5000)
    {
        var client = new RoomClient(new RoomClientSettings
        {
            ServerPort = port ?? Server.Port,
            DisconnectTimeoutMs = disconnectTimeoutMs,
        })
        {
            SendRate = 100,
        };
        client.NickName = nick;
        var recorder = new ClientRecorder(client, nick);
        clients.Add(recorder);
        return recorder;
    }

    /// <summary>A client connected and in the lobby.</summary>
    public ClientRecorder Join(string nick, int? port = null, string version = InProcessFixture.Version, double seconds = 5)
    {
        var r = NewClient(nick, port);
        Assert.True(r.Client.Connect(version));
        // Either outcome ends the wait, so a refused client is returned without running into the
        // timeout.
        Until(() => r.Client.IsConnectedAndReady || r.Client.ConnectionState == ConnectionState.Disconnected, seconds, nick + " connects");
        if (r.Client.IsConnectedAndReady)
        {
            Assert.True(r.Client.JoinLobby());
            Until(() => r.Client.InLobby, seconds, nick + " joins the lobby");
        }
        return r;
    }

    public void Until(Func<bool> condition, double seconds = 5, string? what = null) => Pump.Until(condition, All, seconds, what);

    public void Room(string name, params ClientRecorder[] members)
    {
        Assert.True(members[0].Client.CreateRoom(name, InProcessFixture.Options()));
        Until(() => members[0].Client.InRoom, what: "room created");
        foreach (var m in members.Skip(1))
        {
            Assert.True(m.Client.JoinRoom(name));
            Until(() => m.Client.InRoom, what: m.Name + " joins");
        }
        // A member's own join says nothing about what the others have heard, so wait until each
        // player list has the full count.
        Until(() => members.All(m => m.Client.PlayerList.Count == members.Length), what: "everyone sees everyone");
    }

    public void Dispose()
    {
        // Clients go first, while the server is still running.
        foreach (var c in clients)
        {
            c.Client.Dispose();
        }
        Server.Dispose();
    }
}
