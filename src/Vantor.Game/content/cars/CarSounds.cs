using Vantor.Engine.Audio;
using Vantor.Engine.Timing;

namespace Vantor.Content;

/// <summary>
/// The cars' synthesised clips, made once per engine and shared by every car: the skid loop, the afterburner roar
/// and four engine loops per engine note (low and high revs, each accelerating and coasting).
/// </summary>
public sealed class CarSounds
{
    private readonly Synthesiser synthesiser = new();
    private readonly Dictionary<float, EngineClips> engines = new();
    private AudioClip? skid;
    private AudioClip? afterburner;

    /// <summary>The shared clips of the running engine.</summary>
    public static CarSounds Current => GameEngine.Current.Singleton(() => new CarSounds());

    public AudioClip Skid => skid ??= synthesiser.SkidLoop("Skid");

    public AudioClip Afterburner => afterburner ??= synthesiser.AfterburnerLoop("Afterburner");

    /// <summary>The engine loops of a car whose idle firing note is <paramref name="note"/> hertz.</summary>
    public EngineClips Engine(float note)
    {
        if (!engines.TryGetValue(note, out EngineClips? clips))
        {
            int seed = (int)(note * 10f);
            clips = new EngineClips(
                synthesiser.EngineLoop($"EngineLowAcceleration{note:0}", note, 0.45f, 1f, seed),
                synthesiser.EngineLoop($"EngineLowDeceleration{note:0}", note, 0.25f, 1f, seed + 1),
                synthesiser.EngineLoop($"EngineHighAcceleration{note:0}", note * 2f, 0.75f, 1f, seed + 2),
                synthesiser.EngineLoop($"EngineHighDeceleration{note:0}", note * 2f, 0.5f, 1f, seed + 3));
            engines[note] = clips;
        }
        return clips;
    }
}
