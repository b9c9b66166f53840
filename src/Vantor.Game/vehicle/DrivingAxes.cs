namespace Vantor.Vehicle;

/// <summary>
/// The names of the five virtual axes the controls write and the car's input bridge reads. The strings are the
/// game's contract (saved layouts, gesture zones and tests name them); code refers to them only through here.
/// </summary>
public static class DrivingAxes
{
    /// <summary>Steering: -1 full left, +1 full right.</summary>
    public const string Steering = "Horizontal";

    /// <summary>+1 full throttle, -1 full brake or reverse.</summary>
    public const string Throttle = "Vertical";

    /// <summary>Handbrake, 0 or 1.</summary>
    public const string Handbrake = "Jump";

    /// <summary>Jets, 0 or 1; also the virtual button the jets controls hold (the camera widens while it is held).</summary>
    public const string Jets = "Fire1";

    /// <summary>Air brake, 0 or 1.</summary>
    public const string AirBrake = "Fire2";

    /// <summary>All five, in the order the input bridge resets them.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Jets, AirBrake, Steering, Throttle, Handbrake };
}
