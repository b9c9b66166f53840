/*
 * Turns each room-list update into lobby entries by mark and sweep. DisplayRooms creates or
 * refreshes entries and sets their Updated flag; RemoveOldRooms then destroys those left unmarked
 * and clears the flag on the rest for the next update. Both passes share the dictionary, keyed by
 * room name.
 */
using System.Globalization;
using Vantor.Engine.Scenes;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>The lobby's room list: an entry per open room, kept while the room is listed, gone when it is not.</summary>
public sealed class RoomLayoutGroup : NetworkBehaviour
{
    public SceneObject? roomListingTemplate;
    public Dictionary<string, RoomListing> roomListingButtons = new();

    protected override void Subscribe(RoomClient client) => client.RoomListUpdated += OnRoomListUpdate;

    protected override void Unsubscribe(RoomClient client) => client.RoomListUpdated -= OnRoomListUpdate;

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        DisplayRooms(rooms);
        // Must come second: the previous sweep left the surviving flags cleared, so sweeping first
        // would destroy those entries.
        RemoveOldRooms();
    }

    public void DisplayRooms(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (RoomInfo room in rooms)
        {
            DisplayRoom(room);
        }
    }

    public void DisplayRoom(RoomInfo room)
    {
        // These conditions gate creation only. A room first seen at 4 of 4 players gets no entry,
        // but one that fills up later keeps its entry while it is listed.
        if (!roomListingButtons.ContainsKey(room.Name) && room.IsVisible && room.PlayerCount < room.MaxPlayers && roomListingTemplate is not null)
        {
            SceneObject entry = SceneObject.Instantiate(roomListingTemplate, Transform, worldPositionStays: false);
            if (entry.GetComponent<RoomListing>() is { } created)
            {
                roomListingButtons[room.Name] = created;
            }
        }
        if (!roomListingButtons.TryGetValue(room.Name, out RoomListing? listing))
        {
            return;
        }
        string display = room.CustomProperties.TryGetValue("DisplayName", out RoomValue name) ? name.ToString() : string.Empty;
        // A missing or non-integer level falls back to 0: "3" gives 3, "x" gives 0.
        int level = room.CustomProperties.TryGetValue("SelectedLevel", out RoomValue l) &&
            int.TryParse(l.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        listing.Set(room.Name, display, level);
        listing.Updated = true;
    }

    public void RemoveOldRooms()
    {
        var gone = new List<string>();
        foreach ((string key, RoomListing listing) in roomListingButtons)
        {
            if (listing.Updated)
            {
                listing.Updated = false;
            }
            else
            {
                gone.Add(key);
            }
        }
        foreach (string key in gone)
        {
            // The lookup needs the key, so the object is destroyed before the entry is removed.
            Destroy(roomListingButtons[key].SceneObject);
            roomListingButtons.Remove(key);
        }
    }
}
