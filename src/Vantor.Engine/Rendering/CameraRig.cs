using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A target-following camera rig: this object (the rig) → a pivot child → the camera below it. In late update
/// the rig closes in on its target (moving with it, so it never falls behind a fast car), turns towards its
/// direction of travel (the car's heading, or its tail while it reverses), pulls back and looks further ahead
/// with speed, and keeps the camera out of solid geometry with a sphere cast from the target. With
/// <see cref="AutoTargetPlayer"/> it looks for the active object tagged "Player" itself whenever it has no target.
/// With no target (and no auto-targeting) it stays put, which also lets its transform be parented to another
/// object and be carried along rigidly (the camera loop zones do this); following resumes from wherever it was.
/// </summary>
public sealed partial class CameraRig : Behaviour
{
    public const string PlayerTag = "Player";

    private Transform? target;

    /// <summary>Find and follow the object tagged "Player" whenever there is no target.</summary>
    public bool AutoTargetPlayer { get; set; } = true;

    /// <summary>The transform followed; null stops following.</summary>
    public Transform? Target
    {
        get => target is { SceneObject.IsDestroyed: false } ? target : null;
        set
        {
            target = value;
            following = false;
        }
    }

    /// <summary>How fast the rig closes a gap to the target (fraction per second, on top of moving with it).</summary>
    public float MoveSpeed { get; set; } = 3f;

    /// <summary>How fast it turns to the wanted heading (per second).</summary>
    public float TurnSpeed { get; set; } = 3f;

    /// <summary>How fast its up axis follows the target's up (0 keeps the world up).</summary>
    public float RollSpeed { get; set; } = 0.2f;

    /// <summary>Whether the rig pitches with the target's path (false keeps it level).</summary>
    public bool FollowTilt { get; set; } = true;

    /// <summary>The steepest pitch, in degrees, the rig takes from the target's path.</summary>
    public float MaxPitch { get; set; } = 30f;

    /// <summary>Yaw rate of the target in degrees per second above which the rig stops turning (spins, donuts).</summary>
    public float SpinTurnLimit { get; set; } = 90f;

    /// <summary>Seconds to ease the turning back in after a spin.</summary>
    public float SmoothTurnTime { get; set; } = 0.2f;

    /// <summary>Speed (m/s) backwards along its heading at which the target counts as reversing.</summary>
    public float ReverseSpeed { get; set; } = 3f;

    /// <summary>Speed (m/s) at which the extra distance, height and look-ahead below are reached in full.</summary>
    public float FullSpeed { get; set; } = 40f;

    /// <summary>Metres the camera pulls back at full speed.</summary>
    public float SpeedDistance { get; set; } = 3f;

    /// <summary>Metres the pivot rises at full speed.</summary>
    public float SpeedHeight { get; set; } = 0.6f;

    /// <summary>Metres ahead of the target the camera looks at full speed.</summary>
    public float LookAhead { get; set; } = 8f;

    /// <summary>Height above the target's origin the camera looks at.</summary>
    public float LookHeight { get; set; } = 1f;

    /// <summary>Radius of the sphere kept clear around the camera (a little more than its near plane).</summary>
    public float CollisionRadius { get; set; } = 0.35f;

    /// <summary>Layers that block the camera.</summary>
    public int CollisionMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>How fast the camera eases back out after an obstacle pulled it in (per second).</summary>
    public float ReturnSpeed { get; set; } = 2f;

    /// <summary>The first child (the pivot), if any.</summary>
    public Transform? Pivot => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>The camera below the rig, if any.</summary>
    public Camera? Camera => GetComponentInChildren<Camera>();

    /// <summary>True while the target moves backwards and the rig looks along its tail.</summary>
    public bool Reversing => reversing;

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
}
