namespace Vantor.Vehicle;

/// <summary>An analog gamepad input that can drive an action.</summary>
public enum PadAnalog
{
    None,

    /// <summary>Left stick pushed left.</summary>
    StickLeft,

    /// <summary>Left stick pushed right.</summary>
    StickRight,

    LeftTrigger,
    RightTrigger,
}
