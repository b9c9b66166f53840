using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Content;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Bench.Audio;

/// <summary>
/// Software mixing cost: one 60 fps frame of 48 kHz stereo (800 frames) with four cars' worth of looping 3D
/// sources (five engine and jet loops and four skid loops each) at varying pitch, and the start-up cost of
/// synthesising the game's clips.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    public const int Sources = 36;
    private readonly float[] buffer = new float[800 * 2];
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(EngineOptions.ForTemporaryFolder());
        var synth = new GameSounds();
        AudioClip[] clips =
        {
            synth.EngineLoop("low", 55f), synth.EngineLoop("high", 220f, 0.8f), synth.AfterburnerLoop("jet"), synth.SkidLoop("skid"),
        };
        engine.Scenes.Add(new SceneDefinition("Bench", "Scenes/Bench.scene", _ =>
        {
            CameraRig.Build();
            for (int i = 0; i < Sources; i++)
            {
                var obj = new SceneObject("S" + i);
                obj.Transform.Position = new Vector3(i * 3f, 0f, 20f);
                AudioSource source = obj.AddComponent<AudioSource>();
                source.Clip = clips[i % clips.Length];
                source.Loop = true;
                source.Pitch = 0.5f + (i % 7 * 0.4f);
                source.MaxDistance = 500f;
            }
        }));
        engine.Scenes.LoadNow("Bench");
        engine.Audio.AutoRender = false;
        foreach (AudioSource source in engine.Audio.Sources)
        {
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Per source: mixing its share of one game frame of audio.</summary>
    [Benchmark(OperationsPerInvoke = Sources)]
    public int MixOneFramePerSource() => engine.Audio.Mix(buffer);

    [Benchmark]
    public AudioClip SynthesiseEngineLoop() => new GameSounds().EngineLoop("engine", 55f);

    [Benchmark]
    public AudioClip SynthesiseMusicTrack() => new GameSounds().MusicTrack("music", 1);
}
