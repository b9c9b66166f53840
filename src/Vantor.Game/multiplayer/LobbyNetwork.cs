using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// The lobby's connection: once at the server the client takes its nickname and joins the lobby; a full service
/// swaps the whole screen for the check-server screen; a server that cannot be reached shows the connection screen.
/// </summary>
public sealed class LobbyNetwork : NetworkBehaviour
{
    /// <summary>The lobby's screen for a connection that failed or was lost (the scene's "ConnectionErrorCanvas").</summary>
    public SceneObject? connectionError;

    private bool userLimit;

    protected override void Subscribe(RoomClient client)
    {
        client.ConnectedToMaster += OnConnectedToMaster;
        client.JoinedLobby += OnJoinedLobby;
        client.ConcurrentUserLimitReached += OnConcurrentUserLimitReached;
    }

    protected override void Unsubscribe(RoomClient client)
    {
        client.ConnectedToMaster -= OnConnectedToMaster;
        client.JoinedLobby -= OnJoinedLobby;
        client.ConcurrentUserLimitReached -= OnConcurrentUserLimitReached;
    }

    public void OnConnectedToMaster()
    {
        Log.Info("Connected to master.");
        if (Client is not { } client)
        {
            return;
        }
        client.AutomaticallySyncScene = false;
        client.NickName = PlayerNetwork.LocalNickName;
        client.JoinLobby();
    }

    public void OnJoinedLobby()
    {
        Log.Info("Joined lobby.");
        if (Client is { InRoom: false })
        {
            MainCanvasManager.Instance?.ShowLobbyCanvas();
        }
    }

    public void OnConcurrentUserLimitReached()
    {
        userLimit = true;
        SceneObject.Find("Canvas")?.SetActive(false);
        SceneObject.Find("CheckServer")?.FindChild("CheckServerCanvas")?.SetActive(true);
    }

    protected override void Update()
    {
        base.Update();
        if (connectionError is null || userLimit)
        {
            return;
        }
        // Shown once an attempt has failed (or no server is known); hidden again when connected.
        bool failed = PlayerNetwork.Instance is { ConnectFailedWithoutServer: true, ConnectPending: false } ||
            Client is { ConnectionState: ConnectionState.Disconnected };
        if (failed && !connectionError.ActiveSelf)
        {
            connectionError.SetActive(true);
            if (connectionError.FindDescendant("Message")?.GetComponent<Vantor.Engine.UI.Text>() is { } text)
            {
                text.Content = Client is { LastDisconnectMessage.Length: > 0 } c
                    ? "No connection to the race server: " + c.LastDisconnectMessage
                    : "No connection to the race server.";
            }
        }
        else if (Client is { IsConnected: true } && connectionError.ActiveSelf)
        {
            connectionError.SetActive(false);
        }
    }

    /// <summary>The connection screen's button.</summary>
    public void OnMenuPress() => GameState.Instance.LoadMultyplayerMenu();
}
