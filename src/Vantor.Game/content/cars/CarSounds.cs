using System.Collections.Concurrent;
using Vantor.Engine.Audio;

namespace Vantor.Content;

/// <summary>
/// The cars' synthesised clips: the skid loop, the afterburner roar and four engine loops per engine note (low and
/// high revs, each accelerating and coasting), voiced like <see cref="Vehicle.EngineSounds"/> but at each car's own
/// pitch. Clips never change once made, so one set serves every car of every engine in the process; each is
/// synthesised on first use.
/// </summary>
public sealed class CarSounds
{
    // The high-revs loops sit this far above the idle note (they are pitched down to a quarter at low revs).
    private const float HighNote = 4.5f;

    private readonly Lazy<AudioClip> skid = new(() => new GameSounds().SkidLoop("Skid"));
    private readonly Lazy<AudioClip> afterburner = new(() => new GameSounds().AfterburnerLoop("Afterburner", 2f, 15));
    private readonly ConcurrentDictionary<float, Lazy<EngineClips>> engines = new();

    private CarSounds()
    {
    }

    public static CarSounds Shared { get; } = new();

    public AudioClip Skid => skid.Value;

    public AudioClip Afterburner => afterburner.Value;

    /// <summary>The engine loops of a car whose idle firing note is <paramref name="note"/> hertz.</summary>
    public EngineClips Engine(float note) => engines.GetOrAdd(note, n => new Lazy<EngineClips>(() => Synthesise(n))).Value;

    private static EngineClips Synthesise(float note)
    {
        var synthesiser = new GameSounds();
        int seed = (int)(note * 10f);
        return new EngineClips(
            synthesiser.EngineLoop($"EngineLowAcceleration{note:0}", note, 0.7f, 1f, seed),
            synthesiser.EngineLoop($"EngineLowDeceleration{note:0}", note, 0.25f, 1f, seed + 1),
            synthesiser.EngineLoop($"EngineHighAcceleration{note:0}", note * HighNote, 0.75f, 1f, seed + 2),
            synthesiser.EngineLoop($"EngineHighDeceleration{note:0}", note * HighNote, 0.3f, 1f, seed + 3));
    }
}
