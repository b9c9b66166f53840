/*
 * Copies the name typed in a text element into a static field, then swaps one menu panel for the
 * next. The button handler does this locally, while the subscription only logs room creations that
 * the server refuses.
 */
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>A name-entry panel that keeps the typed name in a class-wide field and moves on to the next panel.</summary>
public sealed class CreateUser : NetworkBehaviour
{
#pragma warning disable CA2211 // read by nothing else; kept as the panel's own record
    public static string PlayerName = string.Empty;
#pragma warning restore CA2211

    private Text? _roomName;

    public Text? RoomNameText
    {
        get => _roomName;
        internal set => _roomName = value;
    }
    public SceneObject? menuCanvas;
    public SceneObject? menuCanvas2;

    public void OnClick_SetPlayerName()
    {
        Log.Info(PlayerName);
        // A missing text element yields an empty name, and the panels still switch. The log calls
        // on either side show the old and the new value.
        PlayerName = _roomName?.Content ?? string.Empty;
        Log.Info(PlayerName);
        menuCanvas?.SetActive(false);
        menuCanvas2?.SetActive(true);
    }

    protected override void Subscribe(RoomClient client) => client.CreateRoomFailed += OnCreateRoomFailed;

    /// <summary>
    /// Must mirror Subscribe, or the handler stays attached to the client.
    /// </summary>
    protected override void Unsubscribe(RoomClient client) => client.CreateRoomFailed -= OnCreateRoomFailed;

    private void OnCreateRoomFailed(RoomError code, string message) => Log.Info("create room failed: " + message);
}
