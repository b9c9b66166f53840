/*
 * Keeps looping engine and afterburner sources on the car in step with its controller. Start takes
 * the volume from the settings; each Update then settles the pause mute, creates or destroys the
 * sources by camera distance, and last writes pitch, volume and Doppler from the controller's
 * revs, acceleration and flame alpha. That last step relies on StartSound having filled the source
 * properties and the controller, so Update returns before it while no sources exist.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Vehicle;

/// <summary>
/// The car's engine and jet sounds. The engine follows the controller's revs and throttle with one looping clip or
/// four cross-faded ones; the afterburner follows the flames. Sources exist only while the main camera is within
/// <see cref="maxRolloffDistance"/>, and everything falls silent while the game is paused.
/// </summary>
public sealed class VantorAudio : Behaviour
{
    /// <summary>
    /// Replaced in Start by the game volume, then switched between 0 and that volume by the pause
    /// checks in Update.
    /// </summary>
    public float carAudioVolume = 1f;
    /// <summary>
    /// Must keep its value while sources exist: StartSound creates the low and deceleration sources
    /// for FourChannel alone, and Update dereferences them in that style.
    /// </summary>
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    public AudioClip? lowAccelerationClip;
    public AudioClip? lowDecelerationClip;
    public AudioClip? highAccelerationClip;
    public AudioClip? highDecelerationClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;

    /// <summary>Hearing distance (metres): sources exist only within it; also each source's maximum distance.</summary>
    public float maxRolloffDistance = 500f;

    public float dopplerLevel = 1f;
    public bool useDoppler = true;
    public float jetAudioVolume = 1f;
    public AudioClip? afterburnerClip;
    public float afterburnerMinPitch = 0.2f;
    public float afterburnerMinVolume = 0.2f;

    private Settings? settings;
    private GameState? gameState;

    /// <summary>Sources exist.</summary>
    public bool StartedSound { get; private set; }

    internal AudioSource? LowAcceleration { get; private set; }

    internal AudioSource? LowDeceleration { get; private set; }

    internal AudioSource? HighAcceleration { get; private set; }

    internal AudioSource? HighDeceleration { get; private set; }

    internal AudioSource? Afterburner { get; private set; }

    private VantorController? VantorController { get; set; }

    public static float ULerp(float from, float to, float t) => ((1f - t) * from) + (t * to);

    protected override void Start()
    {
        settings = Settings.Instance;
        gameState = GameState.Instance;
        carAudioVolume = jetAudioVolume = settings.GameVolume;
    }

    protected override void Update()
    {
        // Muting works through the two volume factors that scale the sources below, so a pause by
        // itself destroys no source.
        if (gameState!.IsPaused && (carAudioVolume > 0f || jetAudioVolume > 0f))
        {
            carAudioVolume = jetAudioVolume = 0f;
        }
        if (!gameState.IsPaused && (carAudioVolume <= 0f || jetAudioVolume <= 0f))
        {
            // A game volume changed in the options reaches a sounding car here, after the pause.
            carAudioVolume = jetAudioVolume = settings!.GameVolume;
        }

        // Without a main camera nothing below runs: existing sources keep their last pitch and
        // volume, and none are created.
        if (Camera.Main is not { } camera)
        {
            return;
        }
        float distanceSquared = Vector3.DistanceSquared(camera.Transform.Position, Transform.Position);
        float limitSquared = maxRolloffDistance * maxRolloffDistance;
        // Both distance tests are strict, so at exactly the limit a sounding car keeps its sources
        // and a silent one stays without. After a stop here, the next block returns in the same
        // call, before the cleared sources could be used.
        if (StartedSound && distanceSquared > limitSquared)
        {
            StopSound();
        }
        if (!StartedSound)
        {
            if (distanceSquared < limitSquared)
            {
                StartSound();
            }
            else
            {
                return;
            }
        }

        VantorController car = VantorController!;
        // ULerp does not clamp, so the cap holds for revs above 1. With the default limits 1 and
        // 6, revs of 0.5 give 0.5 * 1 + 0.5 * 6 = 3.5.
        float pitch = MathF.Min(lowPitchMax, ULerp(lowPitchMin, lowPitchMax, car.Revs));
        float doppler = useDoppler ? dopplerLevel : 0f;
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            LowAcceleration!.Pitch = pitch * pitchMultiplier;
            LowDeceleration!.Pitch = pitch * pitchMultiplier;
            HighAcceleration!.Pitch = pitch * highPitchMultiplier * pitchMultiplier;
            HighDeceleration!.Pitch = pitch * highPitchMultiplier * pitchMultiplier;

            float accelFade = MathF.Abs(car.AccelerationInput);
            float decelFade = 1f - accelFade;
            // Revs between 0.2 and 0.8 fade the low pair into the high pair. Revs of 0.35 give
            // shares of 0.25 high and 0.75 low, which Shape lifts to 0.4375 and 0.9375. Each
            // complement is taken before shaping, while the two shares still add up to 1.
            float highFade = Mathx.InverseLerp(0.2f, 0.8f, car.Revs);
            float lowFade = 1f - highFade;
            highFade = Shape(highFade);
            lowFade = Shape(lowFade);
            accelFade = Shape(accelFade);
            decelFade = Shape(decelFade);

            LowAcceleration.Volume = lowFade * accelFade * carAudioVolume;
            LowDeceleration.Volume = lowFade * decelFade * carAudioVolume;
            HighAcceleration.Volume = highFade * accelFade * carAudioVolume;
            HighDeceleration.Volume = highFade * decelFade * carAudioVolume;

            HighAcceleration.DopplerLevel = doppler;
            LowAcceleration.DopplerLevel = doppler;
            HighDeceleration.DopplerLevel = doppler;
            LowDeceleration.DopplerLevel = doppler;
        }
        else
        {
            // The single-clip style plays the high acceleration clip at constant volume; revs
            // change its pitch alone.
            HighAcceleration!.Pitch = pitch * pitchMultiplier * highPitchMultiplier;
            HighAcceleration.DopplerLevel = doppler;
            HighAcceleration.Volume = carAudioVolume;
        }

        // The minimums keep the jet audible at flame alpha 0. With the defaults, alpha 0.5 gives
        // pitch 0.7 and 0.7 of the jet volume.
        float throttle = car.AfterburnerThrottle;
        Afterburner!.Volume = (afterburnerMinVolume + throttle) * jetAudioVolume;
        Afterburner.Pitch = afterburnerMinPitch + throttle;
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 but bulges upwards between them (0.5 becomes 0.75), so two clips
    /// halfway through a fade are louder than with a straight one.
    /// </summary>
    private static float Shape(float x) => 1f - ((1f - x) * (1f - x));

    private void StartSound()
    {
        VantorController = GetComponent<VantorController>();
        Afterburner = SetUpSource(afterburnerClip, 0f);
        HighAcceleration = SetUpSource(highAccelerationClip, 0f);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            LowAcceleration = SetUpSource(lowAccelerationClip, 0f);
            LowDeceleration = SetUpSource(lowDecelerationClip, 0f);
            HighDeceleration = SetUpSource(highDecelerationClip, 0f);
        }
        StartedSound = true;
    }

    /// <summary>
    /// Finds the sources by component type, not through the properties, so every AudioSource on
    /// this object is destroyed.
    /// </summary>
    private void StopSound()
    {
        foreach (AudioSource source in SceneObject.GetComponents<AudioSource>())
        {
            Destroy(source);
        }
        LowAcceleration = LowDeceleration = HighAcceleration = HighDeceleration = Afterburner = null;
        StartedSound = false;
    }

    private AudioSource SetUpSource(AudioClip? clip, float volume)
    {
        AudioSource source = SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = true;
        // A random start point keeps loops that begin together from running in step; a missing
        // clip has no length to draw from.
        source.Time = clip is null ? 0f : Rng.Range(0f, clip.Length);
        source.Play();
        source.MinDistance = 5f;
        source.MaxDistance = maxRolloffDistance;
        source.DopplerLevel = 0f;
        return source;
    }
}
