using System.Globalization;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// A scripted player in the lobby (the command line's --bot): joins the first open room whose display name starts
/// with "Bot", or creates "Bot NNNN" when none is listed 2 s after joining the lobby. A bot left alone in its room
/// for a few seconds goes back to the lobby to look for an older Bot room (a client in a room sees no room list).
/// As the room's master it starts the race once <see cref="Players"/> players are in.
/// </summary>
public sealed class LobbyBot : Behaviour
{
    public const float CreateAfterSeconds = 2f;
    public const string RoomPrefix = "Bot";

    /// <summary>Players the master waits for before it starts (the command line's --players, default 2).</summary>
    public static int Players
    {
        get => EngineSlot<Count>.Value?.value ?? 2;
        set => EngineSlot<Count>.Value = new Count { value = Math.Max(1, value) };
    }

    private Random jitter = new(1);
    private float idleSince = -1f;
    private float lobbySince = -1f;
    private float roomSince = -1f;
    private float aloneFor;
    private bool requested;
    private float requestedAt;
    private bool started;

    // Seeded by the player's name: bots of one machine wait different times, and a run repeats exactly.
    protected override void Start() => jitter = new Random(Fnv(PlayerNetwork.LocalNickName));

    private static int Fnv(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 16777619;
        }
        return (int)hash;
    }

    protected override void Update()
    {
        if (PlayerNetwork.Client is not { } client)
        {
            return;
        }
        float now = Time.RealtimeSinceStartup;
        // Back at the server outside the lobby (a refused join): into the lobby again.
        if (client.State == ClientState.ConnectedToMaster)
        {
            if (idleSince < 0f)
            {
                idleSince = now;
            }
            else if (now - idleSince > 1f)
            {
                idleSince = -1f;
                client.JoinLobby();
            }
            return;
        }
        idleSince = -1f;
        if (client.State == ClientState.JoinedLobby)
        {
            roomSince = -1f;
            started = false;
            if (lobbySince < 0f)
            {
                lobbySince = now;
                requested = false;
            }
            // A join or create the server refused leaves the client in the lobby: try again.
            if (requested && now - requestedAt > 3f)
            {
                requested = false;
            }
            if (!requested)
            {
                InLobby(client, now - lobbySince);
                if (requested)
                {
                    requestedAt = now;
                }
            }
            return;
        }
        lobbySince = -1f;
        if (client.State != ClientState.Joined || client.CurrentRoom is not { } room)
        {
            return;
        }
        if (roomSince < 0f)
        {
            roomSince = now;
            aloneFor = 2f + (float)jitter.NextDouble() * 2f;
        }
        if (client.IsMasterClient && !started && room.PlayerCount >= Players && room.IsOpen)
        {
            started = true;
            Log.Info($"LobbyBot - {room.PlayerCount} players in {Display(room.CustomProperties)}: starting the race.");
            PlayerNetwork.Instance?.StartGame(SelectedLevel(room.CustomProperties));
        }
        else if (Players > 1 && room.PlayerCount == 1 && room.IsOpen && now - roomSince > aloneFor)
        {
            Log.Info("LobbyBot - Alone in the room: looking for an older Bot room.");
            roomSince = now;
            client.LeaveRoom(becomeInactive: true);
        }
    }

    private void InLobby(RoomClient client, float waited)
    {
        RoomInfo? open = client.RoomList.FirstOrDefault(r => r.IsOpen && r.IsVisible && r.PlayerCount < r.MaxPlayers &&
            Display(r.CustomProperties).StartsWith(RoomPrefix, StringComparison.Ordinal));
        if (open is not null)
        {
            requested = true;
            Log.Info($"LobbyBot - Joining {Display(open.CustomProperties)}.");
            if (MainCanvasManager.Instance?.LobbyCanvas is { } lobby)
            {
                lobby.OnClickJoinRoom(open.Name);
            }
            else
            {
                client.JoinRoom(open.Name);
            }
            return;
        }
        if (waited < CreateAfterSeconds)
        {
            return;
        }
        requested = true;
        string name = RoomPrefix + " " + jitter.Next(1000, 10000).ToString(CultureInfo.InvariantCulture);
        Log.Info($"LobbyBot - No Bot room listed: creating {name}.");
        if (SceneObject.FindObjectOfType<CreateRoom>() is { roomNameText: { } field } create)
        {
            field.Text = name;
            create.OnCreateRoomClick();
        }
        else
        {
            client.CreateRoom(Guid.NewGuid().ToString(), CreateRoom.Options(name));
        }
    }

    private static string Display(IReadOnlyDictionary<string, RoomValue> properties) =>
        properties.TryGetValue("DisplayName", out RoomValue name) ? name.ToString() : string.Empty;

    private static int SelectedLevel(IReadOnlyDictionary<string, RoomValue> properties) =>
        properties.TryGetValue("SelectedLevel", out RoomValue level) && int.TryParse(level.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
            ? index
            : 1;

    private sealed class Count
    {
        public int value;
    }
}
