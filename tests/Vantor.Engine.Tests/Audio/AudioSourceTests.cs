/*
 * Checks how a source's playing state and position react to frames, disabling, a clip change,
 * copying and volume, and what a WAV sink leaves on disk. EngineWithListener turns automatic
 * rendering off, so playback moves when a test calls Mix or Render; the first test turns it back
 * on and lets frames drive the mixer. Expected output is cut straight from the clip's own samples
 * and compared exactly.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using static Vantor.Engine.Tests.Audio.AudioKit;

namespace Vantor.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void HeadlessFramesAdvancePlaybackByTheirOwnTime()
    {
        using GameEngine engine = EngineWithListener(out _);
        engine.Audio.AutoRender = true;
        AudioSource source = Source(Marked(Rate * 3));
        source.Play();

        engine.StepFrames(60);

        // Sixty default steps make one second, 48000 frames or 800 a step on average. The clip
        // lasts three seconds, so the position cannot have wrapped.
        Assert.Equal(1f, source.Time, 3);
        Assert.Equal(Rate, ((NullAudioSink)engine.Audio.Sink).FramesWritten);
        Assert.Equal(Rate, engine.Audio.FramesRendered);
    }

    [Fact]
    public void DisablingStopsTheSourceAndADisabledSourceDoesNotStart()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioSource source = Source(Marked(Rate));
        source.Play();
        Mix(engine, 100);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Play on a disabled source is dropped, not remembered: the mix stays silent, and enabling
        // the source again below does not start it.
        source.Play();
        Assert.All(Mix(engine, 100), s => Assert.Equal(0f, s));

        source.Enabled = true;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        source.Play();
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, engine.Audio.Sources);
    }

    [Fact]
    public void ChangingTheClipStopsAndRewinds()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioSource source = Source(Marked(Rate));
        source.Play();
        Mix(engine, 1000);

        AudioClip next = Marked(Rate, "next");
        source.Clip = next;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        source.Play();
        // A non-spatial mono clip at the mixer's rate reaches the left channel unchanged, so exact
        // equality shows that the new clip plays from its first sample.
        Assert.Equal(next.Samples[..10].ToArray(), Left(Mix(engine, 10)));
    }

    [Fact]
    public void CopiesOfAPlayingSourceDoNotPlayUntilTold()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioSource source = Source(Marked(Rate));
        source.Volume = 0.7f;
        source.Play();
        Mix(engine, 1000);

        AudioSource copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;

        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal(0.7f, copy.Volume);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.TimeSamples);
    }

    [Fact]
    public void VolumeAboveOneIsKeptButMixesAtFullLevel()
    {
        using GameEngine engine = EngineWithListener(out _);
        AudioClip clip = Marked(Rate);
        AudioSource source = Source(clip);
        source.Volume = 1.2f;
        source.Play();
        Assert.Equal(1.2f, source.Volume);
        // The property gives back 1.2 while the output equals the clip's samples, so the gain is
        // capped at 1 in the mix and not in the setter.
        Assert.Equal(clip.Samples[..100].ToArray(), Left(Mix(engine, 100)));
    }

    [Fact]
    public void WavSinkWritesAPlayableFile()
    {
        using GameEngine engine = EngineWithListener(out _);
        string folder = TemporaryFolders.New("vantor-wav-");
        string path = Path.Combine(folder, "mix.wav");
        AudioSource source = Source(new Synthesiser(Rate).Tone("a", 440f));
        source.Play();
        using (var sink = new WavFileSink(path, Rate))
        {
            engine.Audio.Sink = sink;
            engine.Audio.Render(Rate / 10);
            // The engine gets another sink before the using block disposes this one, and the file
            // is read after that disposal.
            engine.Audio.Sink = new NullAudioSink();
        }

        byte[] file = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(Rate, BitConverter.ToInt32(file, 24));
        int dataBytes = BitConverter.ToInt32(file, 40);
        // 4800 frames of two 16-bit channels take 4 bytes each, 19200 in all. With the 44-byte
        // header the file has 19244 bytes, and the RIFF size field, which leaves out its first 8,
        // holds 19236.
        Assert.Equal(Rate / 10 * 4, dataBytes);
        Assert.Equal(44 + dataBytes, file.Length);
        Assert.Equal(file.Length - 8, BitConverter.ToInt32(file, 4));
        short peak = 0;
        for (int i = 44; i < file.Length; i += 2)
        {
            peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(file, i)));
        }
        // On the 16-bit scale of 32767 this range is about 0.49 to 0.50, so the tone must peak at
        // half of full scale.
        Assert.InRange(peak, 16000, 16400);
        Directory.Delete(folder, recursive: true);
    }
}
