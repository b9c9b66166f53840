/*
 * Binds one list row to its player, which PlayerLayoutGroup later compares to find the row again.
 */
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>One player of the room screen's list.</summary>
public sealed class PlayerListing : Behaviour
{
    private Text? _playerName;

    public RoomPlayer? PhotonPlayer { get; private set; }

    public Text? PlayerName
    {
        get => _playerName;
        internal set => _playerName = value;
    }

    public void ApplyPhotonPlayer(RoomPlayer player)
    {
        // Stored even when there is no text to fill, so the row can still be removed.
        PhotonPlayer = player;
        if (_playerName is not null)
        {
            _playerName.Content = Settings.GetPlayerNameDisplay(player.NickName);
        }
    }
}
