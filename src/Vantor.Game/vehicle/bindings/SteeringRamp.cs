namespace Vantor.Vehicle;

/// <summary>
/// Keyboard and gamepad steering as desktop racers do it: the wheel turns in over a short time rather than jumping
/// to full lock, comes back to centre a little faster, and turns less the faster the car goes, so a short tap at
/// speed changes lane instead of spinning the car. The touch controls keep their immediate full values.
/// </summary>
public sealed class SteeringRamp
{
    /// <summary>Seconds from centre to full (speed-limited) lock.</summary>
    public const float TurnInSeconds = 0.25f;

    /// <summary>Seconds from full lock back to centre.</summary>
    public const float ReturnSeconds = 0.15f;

    /// <summary>
    /// Up to this speed (m/s) the whole lock is available; above it the share falls with the square of the speed,
    /// so the sideways pull a full key press asks of the tyres stays about the same (near 1 g) at any speed.
    /// </summary>
    public const float FullLockSpeed = 8f;

    /// <summary>The least share of the lock left at any speed.</summary>
    public const float MinimumLock = 0.04f;

    /// <summary>The ramped position, -1..1, before the speed limit.</summary>
    public float Position { get; private set; }

    /// <summary>Moves <see cref="Position"/> towards <paramref name="target"/> (-1..1) over <paramref name="seconds"/>.</summary>
    public float Step(float target, float seconds)
    {
        target = Math.Clamp(target, -1f, 1f);
        float position = Position;
        bool turningIn = MathF.Abs(target) > MathF.Abs(position) && (position == 0f || MathF.Sign(target) == MathF.Sign(position));
        float rate = turningIn ? 1f / TurnInSeconds : 1f / ReturnSeconds;
        float step = rate * MathF.Max(0f, seconds);
        // A change of side returns to centre first, at the return rate, then turns in.
        if (position != 0f && target != 0f && MathF.Sign(target) != MathF.Sign(position) && MathF.Abs(position) <= step)
        {
            float left = step - MathF.Abs(position);
            position = MathF.CopySign(MathF.Min(MathF.Abs(target), left * ReturnSeconds / TurnInSeconds), target);
        }
        else
        {
            position = position < target ? MathF.Min(target, position + step) : MathF.Max(target, position - step);
        }
        Position = position;
        return position;
    }

    /// <summary>Back to centre at once (a new car, controls gone).</summary>
    public void Reset() => Position = 0f;

    /// <summary>The share of the steering lock keys and stick may use at <paramref name="speed"/> metres per second.</summary>
    public static float LockAt(float speed)
    {
        float v = MathF.Abs(speed);
        return v <= FullLockSpeed ? 1f : MathF.Max(MinimumLock, FullLockSpeed * FullLockSpeed / (v * v));
    }
}
