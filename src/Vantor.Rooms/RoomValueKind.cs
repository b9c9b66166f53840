namespace Vantor.Rooms;

/// <summary>The type of a <see cref="RoomValue"/>; the numeric values are the wire tags.</summary>
public enum RoomValueKind : byte
{
    Null = 0,
    Int = 1,
    Float = 2,
    Double = 3,
    Bool = 4,
    String = 5,
    StringArray = 6,
    Player = 7,
    Vector3 = 8,
    Quaternion = 9,
}
