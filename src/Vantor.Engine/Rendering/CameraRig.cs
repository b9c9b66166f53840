using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A target-following camera rig: this object (the rig) → a pivot child → the camera below it. In late update
/// the rig moves towards its target's position and turns towards its heading, both smoothed. With
/// <see cref="AutoTargetPlayer"/> it looks for the active object tagged "Player" itself whenever it has no target.
/// With no target (and no auto-targeting) it stays put, which also lets its transform be parented to another
/// object and be carried along rigidly (the camera loop zones do this).
/// </summary>
public sealed class CameraRig : Behaviour
{
    public const string PlayerTag = "Player";

    private Transform? target;
    private Vector3 rollUp = Vector3.UnitY;
    private float turnAmount = 1f;
    private float turnAmountVelocity;
    private float lastTargetYaw = float.NaN;

    /// <summary>Find and follow the object tagged "Player" whenever there is no target.</summary>
    public bool AutoTargetPlayer { get; set; } = true;

    /// <summary>The transform followed; null stops following.</summary>
    public Transform? Target
    {
        get => target is { SceneObject.IsDestroyed: false } ? target : null;
        set
        {
            target = value;
            lastTargetYaw = float.NaN;
        }
    }

    /// <summary>How fast the rig closes in on the target's position (fraction of the gap per second).</summary>
    public float MoveSpeed { get; set; } = 3f;

    /// <summary>How fast it turns to the target's heading.</summary>
    public float TurnSpeed { get; set; } = 1.5f;

    /// <summary>How fast its up axis follows the target's up (0 keeps the world up).</summary>
    public float RollSpeed { get; set; } = 0.2f;

    /// <summary>Whether the rig pitches with the target (false keeps it level).</summary>
    public bool FollowTilt { get; set; } = true;

    /// <summary>Yaw rate of the target in degrees per second above which the rig stops turning (spins, donuts).</summary>
    public float SpinTurnLimit { get; set; } = 90f;

    /// <summary>Seconds to ease the turning back in after a spin.</summary>
    public float SmoothTurnTime { get; set; } = 0.2f;

    /// <summary>The first child (the pivot), if any.</summary>
    public Transform? Pivot => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>The camera below the rig, if any.</summary>
    public Camera? Camera => GetComponentInChildren<Camera>();

    /// <summary>
    /// Builds rig → "Pivot" → "MainCamera" (tagged "MainCamera", with a camera and an audio listener) in the scene
    /// being built, the pivot <paramref name="pivotHeight"/> above the rig and the camera
    /// <paramref name="distance"/> behind the pivot, tilted down by <paramref name="pitchDegrees"/>.
    /// </summary>
    public static CameraRig Build(string name = "CameraRig", float pivotHeight = 2f, float distance = 6f, float pitchDegrees = 10f)
    {
        var rig = new SceneObject(name);
        var pivot = new SceneObject("Pivot", rig.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, pivotHeight, 0f);
        var cameraObject = new SceneObject("MainCamera", pivot.Transform) { Tag = Rendering.Camera.MainCameraTag };
        cameraObject.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -distance), Mathx.Euler(pitchDegrees, 0f, 0f));
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        return rig.AddComponent<CameraRig>();
    }

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    /// <summary>One follow step of <paramref name="dt"/> seconds (late update calls it with the frame's scaled time).</summary>
    public void Follow(float dt)
    {
        if (AutoTargetPlayer && Target is null)
        {
            Target = SceneObject.FindWithTag(PlayerTag)?.Transform;
        }
        Transform? followed = Target;
        if (followed is null || dt <= 0f)
        {
            return;
        }

        Vector3 forward = followed.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        float yawRate = float.IsNaN(lastTargetYaw) ? 0f : MathF.Abs(Mathx.DeltaAngle(lastTargetYaw, yaw)) / dt;
        lastTargetYaw = yaw;
        float wantedTurn = yawRate > SpinTurnLimit ? 0f : 1f;
        turnAmount = Mathx.SmoothDamp(turnAmount, wantedTurn, ref turnAmountVelocity, SmoothTurnTime, dt);

        if (!FollowTilt)
        {
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-4f)
            {
                forward = Transform.Forward with { Y = 0f };
            }
        }
        rollUp = RollSpeed > 0f ? Vector3.Normalize(Vector3.Lerp(rollUp, followed.Up, Mathx.Clamp01(RollSpeed * dt))) : Vector3.UnitY;
        if (!float.IsFinite(rollUp.X))
        {
            rollUp = Vector3.UnitY;
        }

        Transform.Position = Vector3.Lerp(Transform.Position, followed.Position, Mathx.Clamp01(dt * MoveSpeed));
        Quaternion wanted = Mathx.LookRotation(forward, rollUp);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, wanted, Mathx.Clamp01(TurnSpeed * turnAmount * dt)));
    }
}
