using System.Numerics;

namespace Vantor.Vehicle;

/// <summary>
/// The accelerometer a desktop lacks: a device held flat and tilted sideways by the steer keys (fully) or the
/// gamepad's stick (in proportion). Gravity stays 1 g, so x is the sine of the tilt.
/// </summary>
public static class TiltStandIn
{
    /// <summary>Stick deflection below this reads as level, so a worn stick does not steer on its own.</summary>
    public const float DeadZone = 0.12f;

    /// <param name="steerLeft">A steer-left key is held.</param>
    /// <param name="steerRight">A steer-right key is held.</param>
    /// <param name="stickX">Left stick x, -1..1 (0 without a gamepad).</param>
    public static Vector3 Acceleration(bool steerLeft, bool steerRight, float stickX)
    {
        float x = 0f;
        if (steerLeft != steerRight)
        {
            x = steerRight ? 1f : -1f;
        }
        else if (!steerLeft)
        {
            x = Stick(stickX);
        }
        return FromX(x);
    }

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
