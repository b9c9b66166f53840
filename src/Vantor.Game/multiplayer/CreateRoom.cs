using System.Globalization;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>The create-room panel: a display name (a random "Room NNNN" to start with) and the create button.</summary>
public sealed class CreateRoom : NetworkBehaviour
{
    public const int MaxPlayers = 4;

    public InputField? roomNameText;

    /// <summary>The typed display name; an empty field gets a random name first.</summary>
    public string RoomName
    {
        get
        {
            if (roomNameText is null)
            {
                return string.Empty;
            }
            if (roomNameText.Text.Length == 0)
            {
                GetRandomRoomName();
            }
            return roomNameText.Text;
        }
    }

    protected override void Start() => GetRandomRoomName();

    public void GetRandomRoomName()
    {
        if (roomNameText is not null)
        {
            // Not the engine's seeded source: with it every player's game would suggest the same name.
            roomNameText.Text = "Room " + Random.Shared.Next(1000, 10000).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The options of a new room: listed, open, four players, its display name and level 1.</summary>
    public static RoomOptions Options(string displayName) => new()
    {
        IsVisible = true,
        IsOpen = true,
        MaxPlayers = MaxPlayers,
        CustomRoomProperties = new PropertyTable { ["DisplayName"] = displayName, ["SelectedLevel"] = 1 },
        CustomRoomPropertiesForLobby = new[] { "DisplayName", "SelectedLevel" },
    };

    public void OnCreateRoomClick()
    {
        if (!(Client?.CreateRoom(Guid.NewGuid().ToString(), Options(RoomName)) ?? false))
        {
            Log.Info("create room failed to send");
            return;
        }
        SceneObject.Find("RoomButtonsPanel")?.FindChild("StartMatchDelayed")?.SetActive(true);
        Log.Info("create room successfully sent.");
    }

    protected override void Subscribe(RoomClient client) => client.CreateRoomFailed += OnCreateRoomFailed;

    protected override void Unsubscribe(RoomClient client) => client.CreateRoomFailed -= OnCreateRoomFailed;

    private void OnCreateRoomFailed(RoomError code, string message) => Log.Info("create room failed: " + message);
}
