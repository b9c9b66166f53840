using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>The room screen: the creator's level choice and the start buttons.</summary>
public sealed class CurrentRoomCanvas : NetworkBehaviour
{
    public Dropdown? sceneSelectDropdown;
    public int selectedSceneIndex = 1;

    /// <summary>The race scene's build index; setting it publishes the room property "SelectedLevel".</summary>
    public int SelectedSceneIndex
    {
        get => selectedSceneIndex;
        set
        {
            selectedSceneIndex = value;
            if (Client?.CurrentRoom is { } room)
            {
                var table = new PropertyTable(room.CustomProperties) { ["SelectedLevel"] = value };
                room.SetCustomProperties(table);
            }
        }
    }

    protected override void Start() => sceneSelectDropdown?.SceneObject.SetActive(false);

    protected override void Subscribe(RoomClient client) => client.CreatedRoom += OnCreatedRoom;

    protected override void Unsubscribe(RoomClient client) => client.CreatedRoom -= OnCreatedRoom;

    public void OnCreatedRoom()
    {
        selectedSceneIndex = 1;
        if (Client is { IsMasterClient: true } && sceneSelectDropdown is not null)
        {
            sceneSelectDropdown.SetValueWithoutNotify(0);
            sceneSelectDropdown.SceneObject.SetActive(true);
        }
    }

    /// <summary>Drop-down entry i is the race scene with build index i + 1.</summary>
    public void SetMultiplayerScene(int index) => SelectedSceneIndex = index + 1;

    public void OnClickStartSync() => PlayerNetwork.Instance?.StartGame(selectedSceneIndex);

    public void OnClickStartDelayed() => PlayerNetwork.Instance?.StartGame(selectedSceneIndex);
}
