/*
 * Mirrors the room's players as rows under this object's transform, one instantiated template per
 * player. Joining a room rebuilds the rows from the client's player list; after that, enter and
 * leave notifications change single rows. The list of listings runs beside the child objects and
 * is what finds a player's row, so both must change together. The base class decides when the
 * notifications are hooked and unhooked.
 */
using Vantor.Engine.Scenes;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>The room screen's player list, the room-state button and the leave button. A room dissolves with its master.</summary>
public sealed class PlayerLayoutGroup : NetworkBehaviour
{
    private SceneObject? _playerListingTemplate;
    private List<PlayerListing> _playerListings = new();

    public SceneObject? PlayerListingTemplate
    {
        get => _playerListingTemplate;
        internal set => _playerListingTemplate = value;
    }

    public List<PlayerListing> PlayerListings
    {
        get => _playerListings;
        internal set => _playerListings = value;
    }

    protected override void Subscribe(RoomClient client)
    {
        client.JoinedRoom += OnJoinedRoom;
        client.PlayerEntered += PlayerJoinedRoom;
        client.PlayerLeft += PlayerLeftRoom;
        client.MasterClientSwitched += OnMasterClientSwitched;
    }

    protected override void Unsubscribe(RoomClient client)
    {
        client.JoinedRoom -= OnJoinedRoom;
        client.PlayerEntered -= PlayerJoinedRoom;
        client.PlayerLeft -= PlayerLeftRoom;
        client.MasterClientSwitched -= OnMasterClientSwitched;
    }

    public void OnJoinedRoom()
    {
        // Counting down keeps the remaining indexes valid even if a destroyed child leaves its
        // parent at once.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Destroy(Transform.GetChild(i).SceneObject);
        }
        // Must precede the refill, or PlayerJoinedRoom would match entries whose objects were just
        // destroyed.
        _playerListings.Clear();
        MainCanvasManager.Instance?.ShowRoomCanvas();
        foreach (RoomPlayer player in Client?.PlayerList ?? Array.Empty<RoomPlayer>())
        {
            PlayerJoinedRoom(player);
        }
    }

    public void OnMasterClientSwitched(RoomPlayer newMaster) => Client?.LeaveRoom(becomeInactive: true);

    public void PlayerJoinedRoom(RoomPlayer? player)
    {
        if (player is null)
        {
            return;
        }
        // Dropping an existing row first keeps a player announced twice at one row.
        PlayerLeftRoom(player);
        if (_playerListingTemplate is null)
        {
            return;
        }
        SceneObject entry = SceneObject.Instantiate(_playerListingTemplate, Transform, worldPositionStays: false);
        if (entry.GetComponent<PlayerListing>() is { } listing)
        {
            listing.ApplyPhotonPlayer(player);
            _playerListings.Add(listing);
        }
    }

    public void PlayerLeftRoom(RoomPlayer player)
    {
        // FindIndex gives -1 for a player without a row, which makes the call a no-op, as on a
        // first join.
        int index = _playerListings.FindIndex(l => l.PhotonPlayer == player);
        if (index >= 0)
        {
            Destroy(_playerListings[index].SceneObject);
            _playerListings.RemoveAt(index);
        }
    }

    /// <summary>On the master: toggles between open and listed, and closed and unlisted.</summary>
    public void OnClickRoomState()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room })
        {
            return;
        }
        // Both flags follow IsOpen alone: an open but hidden room becomes closed and stays hidden.
        bool open = !room.IsOpen;
        room.IsOpen = open;
        room.IsVisible = open;
    }

    public void OnClickLeaveRoom() => Client?.LeaveRoom(becomeInactive: true);
}
