namespace Vantor.Engine.Audio;

/// <summary>Where mixed audio goes: a device stream, a file, or nowhere.</summary>
public interface IAudioSink
{
    /// <summary>True when the sink ignores what it gets, so the mixer may only advance playback instead of mixing.</summary>
    bool DiscardsAudio => false;

    /// <summary>Takes interleaved stereo frames (left, right) at the mixer's sample rate.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate);
}
