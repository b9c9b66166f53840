using System.Numerics;

namespace Vantor.Desktop.Input;

/// <summary>
/// The desktop's accelerometer: a device held flat and tilted sideways. The steer keys tilt it fully; without
/// them, a gamepad's left stick tilts it in proportion. Gravity stays 1 g, so x is the sine of the tilt.
/// </summary>
internal static class TiltSource
{
    /// <summary>Stick deflection below this reads as level, so a worn stick does not steer on its own.</summary>
    public const float DeadZone = 0.12f;

    /// <param name="steerLeft">A steer-left key is held.</param>
    /// <param name="steerRight">A steer-right key is held.</param>
    /// <param name="stickX">Left stick x, -1..1, or null without a gamepad.</param>
    public static Vector3 Acceleration(bool steerLeft, bool steerRight, float? stickX)
    {
        float x = 0f;
        if (steerLeft != steerRight)
        {
            x = steerRight ? 1f : -1f;
        }
        else if (stickX is float stick && !steerLeft && MathF.Abs(stick) > DeadZone)
        {
            // Rescale past the dead zone so the full range still reaches full tilt.
            float magnitude = (MathF.Abs(stick) - DeadZone) / (1f - DeadZone);
            x = MathF.CopySign(Math.Clamp(magnitude, 0f, 1f), stick);
        }
        return new Vector3(x, 0f, -MathF.Sqrt(1f - (x * x)));
    }
}
