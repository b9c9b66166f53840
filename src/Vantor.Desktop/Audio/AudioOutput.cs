using Raylib_cs;
using Vantor.Engine.Audio;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Audio;

/// <summary>
/// The mixer's output on a raylib audio stream (48 kHz float stereo, two sub-buffers). Each frame the host
/// refills whichever sub-buffers the device has played, mixing exactly that much, so playback keeps the device's
/// pace. Without a device the engine keeps its own sink (which only advances playback) and the game runs on.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames per sub-buffer: about 43 ms at 48 kHz, so the two together ride out a slow frame.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioSystem? mixer;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;

    private AudioOutput(AudioSystem? mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>True when raylib opened a playback device and the stream plays.</summary>
    public bool Ready => mixer is not null;

    /// <summary>Also gets every block handed to the device (a WAV file); disposed with the output.</summary>
    public WavFileSink? Copy { get; set; }

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesQueued { get; private set; }

    /// <summary>Opens the default playback device, quietly; logs one line either way.</summary>
    public static AudioOutput Open(Logger log, AudioSystem mixer)
    {
        bool ready;
        RaylibLog.Muted = true;
        try
        {
            using (new QuietStderr())
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
        }
        finally
        {
            RaylibLog.Muted = false;
        }
        if (!ready)
        {
            log.Warning("No audio device: sound is off.");
            return new AudioOutput(null, default);
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning("The audio device refused a stream: sound is off.");
            return new AudioOutput(null, default);
        }
        mixer.AutoRender = false;
        var output = new AudioOutput(mixer, stream);
        output.Pump();
        Raylib.PlayAudioStream(stream);
        log.Info($"Audio output: {mixer.SampleRate} Hz stereo.");
        return output;
    }

    /// <summary>Refills the sub-buffers the device has finished with (at most two; never waits for one).</summary>
    public void Pump()
    {
        if (mixer is null)
        {
            return;
        }
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            int frames = mixer.Mix(buffer);
            fixed (float* samples = buffer)
            {
                Raylib.UpdateAudioStream(stream, samples, frames);
            }
            FramesQueued += frames;
            Copy?.Write(buffer.AsSpan(0, frames * 2), mixer.SampleRate);
        }
    }

    public void Dispose()
    {
        Copy?.Dispose();
        if (mixer is null)
        {
            return;
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        mixer.AutoRender = true;
    }
}
