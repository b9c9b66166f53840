using System.Numerics;

namespace Vantor.Vehicle;

/// <summary>
/// The accelerometer a desktop lacks: a device held flat and tilted sideways, as far as the keyboard and gamepad
/// steering asks (<see cref="DesktopControls"/>). Gravity stays 1 g, so x is the sine of the tilt.
/// </summary>
public static class TiltStandIn
{
    /// <summary>Stick deflection below this reads as level, so a worn stick does not steer on its own.</summary>
    public const float DeadZone = 0.12f;

    /// <summary>The stick's x past the dead zone, rescaled so full deflection still reaches ±1.</summary>
    public static float Stick(float stickX)
    {
        if (MathF.Abs(stickX) <= DeadZone)
        {
            return 0f;
        }
        float magnitude = (MathF.Abs(stickX) - DeadZone) / (1f - DeadZone);
        return MathF.CopySign(Math.Clamp(magnitude, 0f, 1f), stickX);
    }

    /// <summary>A device tilted so its x reads <paramref name="x"/> g (clamped to ±1).</summary>
    public static Vector3 FromX(float x)
    {
        x = Math.Clamp(x, -1f, 1f);
        return new Vector3(x, 0f, -MathF.Sqrt(1f - (x * x)));
    }
}
