using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Multiplayer;

/// <summary>The lobby screen: the room list and the way into a listed room.</summary>
public sealed class LobbyCanvas : Behaviour
{
    public SceneObject? buttonSinc;
    private RoomLayoutGroup? _roomLayoutGroup;

    public RoomLayoutGroup? RoomLayoutGroup
    {
        get => _roomLayoutGroup;
        internal set => _roomLayoutGroup = value;
    }

    public void OnClickJoinRoom(string roomName)
    {
        if (PlayerNetwork.Client?.JoinRoom(roomName) ?? false)
        {
            buttonSinc?.SetActive(false);
        }
        else
        {
            Log.Info("Join room failed.");
        }
    }
}
