using System.Numerics;
using Vantor.Engine;

namespace Vantor.Content;

/// <summary>
/// The bot's decisions, free of any engine object so they can be checked on their own: follow the route's
/// segments by pure pursuit with a digital steer (left, right or none, with a dead band so it does not chatter),
/// hold each waypoint's speed with throttle and brake, and fire the jets where the route says.
/// </summary>
public sealed class BotPilot
{
    /// <summary>Metres ahead along the route the bot aims at.</summary>
    public const float LookAhead = 14f;

    /// <summary>Frames of one steering pulse cycle.</summary>
    public const int PulseFrames = 8;

    /// <summary>Degrees of heading error tolerated before steering.</summary>
    public const float DeadBand = 2.5f;

    private readonly IReadOnlyList<BotWaypoint> route;
    private int next;
    private int steer;
    private int tick;
    private Vector3? start;

    public BotPilot(IReadOnlyList<BotWaypoint> route)
    {
        this.route = route;
    }

    /// <summary>Index of the waypoint the bot is heading for.</summary>
    public int NextWaypoint => next;

    public bool Finished => next >= route.Count;

    /// <summary>Decides the controls from the car's position, forward axis and forward speed (m/s).</summary>
    public BotInput Decide(Vector3 position, Vector3 forward, float forwardSpeed, bool grounded)
    {
        start ??= position;
        tick++;
        AdvancePast(position);
        if (Finished || route.Count == 0)
        {
            return new BotInput(false, false, true, false, false);
        }
        BotWaypoint target = route[next];
        Vector3 from = next == 0 ? start!.Value : route[next - 1].Position;
        Vector3 aim = AimPoint(from, target.Position, position);

        // Steering only makes sense while the car points roughly along the ground (not up a loop's wall).
        Vector2 heading = new(forward.X, forward.Z);
        if (target.Steer && MathF.Abs(forward.Y) < 0.5f && heading.LengthSquared() > 1e-4f && grounded)
        {
            Vector2 toAim = new(aim.X - position.X, aim.Z - position.Z);
            float error = SignedDegrees(Vector2.Normalize(heading), Vector2.Normalize(toAim));
            float band = steer == 0 ? DeadBand : DeadBand * 0.4f;
            int side = error > band ? 1 : error < -band ? -1 : 0;
            // A thumb on a digital button taps rather than holds at speed: full lock for a share of the frames
            // that grows with the error and shrinks with the speed, so the car turns without spinning.
            float duty = Math.Clamp(MathF.Abs(error) / 12f, 0.25f, 1f) * Math.Clamp(14f / MathF.Max(forwardSpeed, 1f), 0.2f, 1f);
            steer = (tick % PulseFrames) < MathF.Max(1f, duty * PulseFrames) ? side : 0;
        }
        else
        {
            steer = 0;
        }

        float wanted = target.Speed;
        bool throttle = forwardSpeed < wanted - 0.5f || !grounded;
        bool brake = grounded && forwardSpeed > wanted + 8f;
        bool jets = target.Jets && !brake && forwardSpeed < wanted + 6f;
        return new BotInput(steer < 0, steer > 0, throttle && !brake, brake, jets);
    }

    private void AdvancePast(Vector3 position)
    {
        while (next < route.Count)
        {
            Vector3 target = route[next].Position;
            Vector3 from = next == 0 ? start!.Value : route[next - 1].Position;
            Vector2 segment = Flat(target - from);
            Vector2 beyond = Flat(position - target);
            bool close = Flat(target - position).Length() < 5f;
            bool passed = segment.LengthSquared() > 1e-4f && Vector2.Dot(segment, beyond) > 0f;
            if (!close && !passed)
            {
                return;
            }
            next++;
        }
    }

    private Vector3 AimPoint(Vector3 from, Vector3 to, Vector3 position)
    {
        Vector2 a = Flat(from), b = Flat(to), p = Flat(position);
        Vector2 ab = b - a;
        float length = ab.Length();
        if (length < 1e-3f)
        {
            return to;
        }
        Vector2 along = ab / length;
        float t = Vector2.Dot(p - a, along) + LookAhead;
        if (t >= length)
        {
            // Past the end of this segment: aim along the next one, unless the wheel is to be held straight there
            // (then the car must arrive lined up with this segment).
            if (next + 1 < route.Count && route[next + 1].Steer)
            {
                Vector2 c = Flat(route[next + 1].Position);
                Vector2 bc = c - b;
                float rest = MathF.Min(t - length, bc.Length());
                Vector2 point = b + (bc.LengthSquared() > 1e-6f ? Vector2.Normalize(bc) * rest : Vector2.Zero);
                return new Vector3(point.X, to.Y, point.Y);
            }
            return to;
        }
        Vector2 aim = a + (along * t);
        return new Vector3(aim.X, to.Y, aim.Y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees from one heading to another on the ground, positive when the second is to the right.</summary>
    private static float SignedDegrees(Vector2 from, Vector2 to)
    {
        // X right, Z forward: turning right from +Z goes towards +X, which is a negative cross (z-up) here.
        float cross = (from.Y * to.X) - (from.X * to.Y);
        float dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * Mathx.Rad2Deg;
    }
}
