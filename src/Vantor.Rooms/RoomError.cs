namespace Vantor.Rooms;

/// <summary>Codes of refused operations (create, join, property and flag changes, nickname).</summary>
public enum RoomError
{
    None = 0,
    RoomNameTaken = 1,
    RoomNotFound = 2,
    RoomFull = 3,
    RoomClosed = 4,
    /// <summary>The request was not valid in the client's current state.</summary>
    InvalidState = 5,
    /// <summary>An argument was out of range (name too long, too many properties, and so on).</summary>
    InvalidArgument = 6,
    /// <summary>Only the master client (or a view's owner) may do this.</summary>
    NotAllowed = 7,
    NicknameTooLong = 8,
}
