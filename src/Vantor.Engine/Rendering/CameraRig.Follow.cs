using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Rendering;

public sealed partial class CameraRig
{
    // A move of the target faster than this (m/s) is a teleport (a reset, a respawn): the rig jumps with it.
    private const float TeleportSpeed = 150f;
    private const float Margin = 0.05f;
    // The most the pivot rises to look over the car when there is no room behind it.
    private const float MaxLift = 1.5f;

    private bool following;
    private bool reversing;
    private Vector3 lastTargetPosition;
    private float lastTargetYaw;
    private float turnAmount = 1f;
    private float turnAmountVelocity;
    private Vector3 rollUp = Vector3.UnitY;
    private Quaternion heading = Quaternion.Identity;
    private float speedBlend;
    private float baseHeight = float.NaN;
    private float baseDistance;
    private float cameraDistance;
    private float lift;
    private Rigidbody? body;
    private Transform? bodyOwner;

    /// <summary>One follow step of <paramref name="dt"/> seconds (late update calls it with the frame's scaled time).</summary>
    public void Follow(float dt)
    {
        if (AutoTargetPlayer && Target is null)
        {
            Target = SceneObject.FindWithTag(PlayerTag)?.Transform;
        }
        Transform? followed = Target;
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }
        Transform? pivot = Pivot;
        Camera? camera = Camera;
        if (float.IsNaN(baseHeight))
        {
            baseHeight = pivot?.LocalPosition.Y ?? 0f;
            baseDistance = camera is null ? 0f : -camera.Transform.LocalPosition.Z;
            cameraDistance = baseDistance;
        }
        if (followed is null)
        {
            // Carried by the car (a loop zone): the rig rides along, but the camera still keeps out of the walls.
            if (Transform.Parent is { } carrier && pivot is not null && camera is not null)
            {
                PlaceCamera(carrier, pivot, camera.Transform, baseDistance + (SpeedDistance * speedBlend), dt);
            }
            return;
        }
        Vector3 position = followed.Position;
        if (!following)
        {
            Resume(followed, camera);
        }

        Vector3 travelled = position - lastTargetPosition;
        lastTargetPosition = position;
        // A body's own velocity: frames without a physics step show no movement but the car is still going.
        Vector3 velocity = BodyOf(followed)?.Velocity ?? (travelled / dt);
        if (travelled.Length() > TeleportSpeed * dt)
        {
            Transform.Position = position;
            velocity = Vector3.Zero;
        }
        else
        {
            // Move with the target, then close the remaining gap: the rig never trails a fast car.
            Transform.Position = Vector3.Lerp(Transform.Position + travelled, position, Blend(MoveSpeed, dt));
        }

        float speed = velocity.Length();
        Vector3 forward = followed.Forward;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        // Once reversing, it stays so until the car drives forward: backed up to a wall and stopped, the view stays.
        reversing = reversing ? forwardSpeed < 1f : forwardSpeed < -ReverseSpeed;
        Vector3 wanted = WantedForward(reversing ? -forward : forward, velocity, speed);

        float yaw = MathF.Atan2(wanted.X, wanted.Z) * Mathx.Rad2Deg;
        float yawRate = MathF.Abs(Mathx.DeltaAngle(lastTargetYaw, yaw)) / dt;
        lastTargetYaw = yaw;
        turnAmount = Mathx.SmoothDamp(turnAmount, yawRate > SpinTurnLimit ? 0f : 1f, ref turnAmountVelocity, SmoothTurnTime, dt);

        rollUp = RollSpeed > 0f ? Mathx.Normalized(Vector3.Lerp(rollUp, followed.Up, Mathx.Clamp01(RollSpeed * dt))) : Vector3.UnitY;
        if (rollUp == Vector3.Zero)
        {
            rollUp = Vector3.UnitY;
        }
        heading = Quaternion.Normalize(Quaternion.Slerp(heading, Mathx.LookRotation(wanted, rollUp), Blend(TurnSpeed * turnAmount, dt)));
        Transform.Rotation = heading;

        speedBlend = Mathx.Lerp(speedBlend, Mathx.Clamp01(speed / FullSpeed), Blend(2f, dt));
        if (pivot is null || camera is null)
        {
            return;
        }
        pivot.LocalPosition = new Vector3(0f, baseHeight + (SpeedHeight * speedBlend), 0f);
        PlaceCamera(followed, pivot, camera.Transform, baseDistance + (SpeedDistance * speedBlend), dt);
    }

    /// <summary>Starts (or resumes after a loop zone let go) from where the rig and its camera are now, so nothing jumps.</summary>
    private void Resume(Transform followed, Camera? camera)
    {
        following = true;
        lastTargetPosition = followed.Position;
        Vector3 forward = Transform.Forward;
        lastTargetYaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        heading = Transform.Rotation;
        rollUp = Transform.Up;
        reversing = false;
        turnAmount = 1f;
        turnAmountVelocity = 0f;
        cameraDistance = camera is null || Pivot is null ? baseDistance : Vector3.Distance(camera.Transform.Position, Pivot.Position);
    }

    /// <summary>The heading the rig turns to: level, or pitched along the path the target takes (not its nose), within <see cref="MaxPitch"/>.</summary>
    private Vector3 WantedForward(Vector3 along, Vector3 velocity, float speed)
    {
        Vector3 flat = along with { Y = 0f };
        if (flat.LengthSquared() < 1e-4f)
        {
            flat = Transform.Forward with { Y = 0f };
            if (flat.LengthSquared() < 1e-4f)
            {
                flat = Vector3.UnitZ;
            }
        }
        flat = Vector3.Normalize(flat);
        if (!FollowTilt)
        {
            return flat;
        }
        // Along the path when moving (a jump's arc, a ramp), else as the target lies (standing on a slope).
        float rise = speed > 5f ? velocity.Y / speed : along.Y;
        float pitch = MathF.Asin(Math.Clamp(rise, -1f, 1f));
        float limit = MaxPitch * Mathx.Deg2Rad;
        pitch = Math.Clamp(pitch, -limit, limit);
        return (flat * MathF.Cos(pitch)) + (Vector3.UnitY * MathF.Sin(pitch));
    }

    /// <summary>
    /// Puts the camera behind the pivot at <paramref name="distance"/>, or in front of whatever solid lies between:
    /// a sphere is cast from the target up to the pivot and on to the wanted place. It comes in at once and eases
    /// back out. Then it looks at the target, ahead of it by the speed.
    /// </summary>
    private void PlaceCamera(Transform followed, Transform pivot, Transform camera, float distance, float dt)
    {
        Rigidbody? ignored = BodyOf(followed);
        Vector3 up = Transform.Up;
        Vector3 start = followed.Position + (up * 0.5f);
        Vector3 pivotAt = pivot.Position;
        Vector3 back = -Transform.Forward;
        PhysicsWorld? physics = SceneObject.Engine?.PhysicsWorld;
        if (physics is not null)
        {
            Vector3 rise = pivotAt - start;
            float riseLength = rise.Length();
            if (riseLength > 1e-3f && physics.SphereCast(start, CollisionRadius, rise, out RaycastHit hit, riseLength, CollisionMask, ignored))
            {
                pivotAt = start + (rise / riseLength * MathF.Max(0f, hit.Distance - Margin));
            }
        }
        float clear = ClearBehind(physics, pivotAt, back, distance, ignored);
        // Hemmed in (backed against a wall): rise over the car rather than sit on its roof.
        float wantedLift = Math.Clamp((distance - clear) * 0.35f, 0f, MaxLift);
        lift = wantedLift > lift ? Mathx.Lerp(lift, wantedLift, Blend(8f, dt)) : Mathx.Lerp(lift, wantedLift, Blend(ReturnSpeed, dt));
        if (lift > 0.01f)
        {
            float raised = lift;
            if (physics is not null && physics.SphereCast(pivotAt, CollisionRadius, up, out RaycastHit roof, lift, CollisionMask, ignored))
            {
                raised = MathF.Max(0f, roof.Distance - Margin);
            }
            pivotAt += up * raised;
            clear = ClearBehind(physics, pivotAt, back, distance, ignored);
        }
        cameraDistance = clear < cameraDistance ? clear : Mathx.Lerp(cameraDistance, clear, Blend(ReturnSpeed, dt));
        Vector3 at = pivotAt + (back * cameraDistance);
        Vector3 look = followed.Position + (up * LookHeight) + (Transform.Forward * (LookAhead * speedBlend)) - at;
        camera.Position = at;
        if (look.LengthSquared() > 1e-6f)
        {
            camera.Rotation = Mathx.LookRotation(look, up);
        }
    }

    /// <summary>How far behind <paramref name="from"/> the camera's sphere can go, up to <paramref name="distance"/>.</summary>
    private float ClearBehind(PhysicsWorld? physics, Vector3 from, Vector3 back, float distance, Rigidbody? ignored) =>
        physics is not null && physics.SphereCast(from, CollisionRadius, back, out RaycastHit wall, distance, CollisionMask, ignored)
            ? MathF.Max(0f, wall.Distance - Margin)
            : distance;

    /// <summary>The rigid body that carries <paramref name="followed"/>, if any (looked up once per target).</summary>
    private Rigidbody? BodyOf(Transform followed)
    {
        if (bodyOwner != followed || body is { IsDestroyed: true })
        {
            bodyOwner = followed;
            body = followed.SceneObject.GetComponentInParent<Rigidbody>();
        }
        return body;
    }

    /// <summary>The share of a gap closed in <paramref name="dt"/> at <paramref name="rate"/> per second, the same at any frame rate.</summary>
    private static float Blend(float rate, float dt) => rate <= 0f ? 0f : 1f - MathF.Exp(-rate * dt);
}
