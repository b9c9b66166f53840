using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Vehicle;

/// <summary>
/// One wheel's tyre smoke, skid sound and skid marks, driven by the drive model's wheel-spin check. Sits on the wheel
/// collider's object next to the skid sound's audio source; never changes the car's motion.
/// </summary>
public sealed class CarWheelEffects : Behaviour
{
    private const float SkidTrailLifetime = 10f;

    private ParticleSystem? skidParticles;
    private AudioSource? audioSource;
    private Transform? skidTrail;
    private WheelCollider? wheelCollider;
    private Settings? settings;
    private GameState? gameState;

    /// <summary>The skid-mark trail created when a skid starts.</summary>
    public SceneObject? SkidTrailTemplate { get; set; }

    /// <summary>A skid mark is being drawn.</summary>
    public bool Skidding { get; private set; }

    /// <summary>The skid sound is playing.</summary>
    public bool PlayingAudio { get; private set; }

    /// <summary>The mark being drawn, if any.</summary>
    internal Transform? SkidTrail => skidTrail;

    /// <summary>Holder of finished marks in the current scene, if one was made.</summary>
    internal static Transform? SkidTrailsDetachedParent =>
        GameEngine.Current.FindSingleton<DetachedTrails>()?.parent is { SceneObject.IsDestroyed: false } parent ? parent : null;

    /// <summary>Moves the car's smoke emitter to the tyre's contact point and emits one particle; starts a skid mark if none is drawn.</summary>
    public void EmitTyreSmoke()
    {
        if (skidParticles is not null)
        {
            skidParticles.Transform.Position = Transform.Position - (Transform.Up * wheelCollider!.Radius);
            skidParticles.Emit(1);
        }
        if (!Skidding)
        {
            StartRoutine(StartSkidTrail());
        }
    }

    public void PlayAudio()
    {
        audioSource!.Play();
        PlayingAudio = true;
    }

    public void StopAudio()
    {
        audioSource!.Stop();
        PlayingAudio = false;
    }

    /// <summary>Leaves the current mark where it was drawn and removes it 10 seconds later.</summary>
    public void EndSkidTrail()
    {
        if (!Skidding)
        {
            return;
        }
        Skidding = false;
        if (skidTrail is null || skidTrail.SceneObject.IsDestroyed)
        {
            return;
        }
        skidTrail.SetParent(SkidTrailsDetachedParent ?? CreateDetachedParent(), true);
        Destroy(skidTrail.SceneObject, SkidTrailLifetime);
        skidTrail = null;
    }

    protected override void Start()
    {
        settings = Settings.Instance;
        gameState = GameState.Instance;
        skidParticles = Transform.Root.SceneObject.GetComponentInChildren<ParticleSystem>();
        if (skidParticles is null)
        {
            Log.Warning(" no particle system found on car to generate smoke particles");
        }
        else
        {
            skidParticles.Stop();
        }
        wheelCollider = GetComponent<WheelCollider>();
        audioSource = GetComponent<AudioSource>();
        PlayingAudio = false;
        if (SkidTrailsDetachedParent is null)
        {
            CreateDetachedParent();
        }
    }

    protected override void Update()
    {
        if (audioSource is null)
        {
            return;
        }
        if (audioSource.Volume > 0f && gameState!.IsPaused)
        {
            audioSource.Volume = 0f;
        }
        if (audioSource.Volume <= 0f && !gameState!.IsPaused)
        {
            audioSource.Volume = settings!.GameVolume;
        }
    }

    private static Transform CreateDetachedParent()
    {
        Transform parent = new SceneObject("Skid Trails - Detached").Transform;
        GameEngine.Current.Singleton(() => new DetachedTrails()).parent = parent;
        return parent;
    }

    private IEnumerator StartSkidTrail()
    {
        Skidding = true;
        if (SkidTrailTemplate is null)
        {
            // A car without a mark template skids without marks.
            yield break;
        }
        // Instantiation completes at once here, so there is no frame to wait for the new mark.
        skidTrail = SceneObject.Instantiate(SkidTrailTemplate, Transform.Position, Transform.Rotation).Transform;
        skidTrail.SetParent(Transform, false);
        skidTrail.LocalPosition = new Vector3(0f, -wheelCollider!.Radius, 0f);
    }

    /// <summary>The one holder of finished marks that every wheel shares (one per engine, as the engine is per process).</summary>
    private sealed class DetachedTrails
    {
        public Transform? parent;
    }
}
