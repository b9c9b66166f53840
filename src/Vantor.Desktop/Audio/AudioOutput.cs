using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Audio;

/// <summary>The audio device, when the machine has one; otherwise sound goes nowhere and the game runs on.</summary>
internal sealed class AudioOutput : IDisposable
{
    private AudioOutput(bool ready)
    {
        Ready = ready;
    }

    /// <summary>True when raylib opened a playback device.</summary>
    public bool Ready { get; }

    /// <summary>Opens the default playback device, quietly; logs one line either way.</summary>
    public static AudioOutput Open(Logger log)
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
        if (ready)
        {
            log.Info("Audio output opened.");
        }
        else
        {
            log.Warning("No audio device: sound is off.");
        }
        return new AudioOutput(ready);
    }

    public void Dispose()
    {
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
