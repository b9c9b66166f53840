using Vantor.Content;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Timing;

namespace Vantor.Vehicle;

/// <summary>
/// The engine and afterburner loops, synthesised once per run and shared by every car. The low clips sit at an
/// idle's firing frequency (pitched up to 6x with the revs), the high ones higher (pitched 0.25x to 1.5x).
/// </summary>
public sealed class EngineSounds
{
    private EngineSounds()
    {
        var synthesiser = new GameSounds();
        LowAcceleration = synthesiser.EngineLoop("EngineLowAcceleration", 38f, 0.7f, 1f, 11);
        LowDeceleration = synthesiser.EngineLoop("EngineLowDeceleration", 38f, 0.25f, 1f, 12);
        HighAcceleration = synthesiser.EngineLoop("EngineHighAcceleration", 170f, 0.75f, 1f, 13);
        HighDeceleration = synthesiser.EngineLoop("EngineHighDeceleration", 170f, 0.3f, 1f, 14);
        Afterburner = synthesiser.AfterburnerLoop("Afterburner", 2f, 15);
    }

    /// <summary>The clips of the running engine (made on first use).</summary>
    public static EngineSounds Shared => GameEngine.Current.Singleton(() => new EngineSounds());

    public AudioClip LowAcceleration { get; }

    public AudioClip LowDeceleration { get; }

    public AudioClip HighAcceleration { get; }

    public AudioClip HighDeceleration { get; }

    public AudioClip Afterburner { get; }

    /// <summary>Gives the car's audio every clip it does not have yet (car templates call this while they are built).</summary>
    public static void Assign(VantorAudio audio)
    {
        EngineSounds clips = Shared;
        audio.lowAccelerationClip ??= clips.LowAcceleration;
        audio.lowDecelerationClip ??= clips.LowDeceleration;
        audio.highAccelerationClip ??= clips.HighAcceleration;
        audio.highDecelerationClip ??= clips.HighDeceleration;
        audio.afterburnerClip ??= clips.Afterburner;
    }
}
