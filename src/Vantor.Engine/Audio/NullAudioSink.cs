namespace Vantor.Engine.Audio;

/// <summary>Drops the audio (headless runs); counts the frames it was handed.</summary>
public sealed class NullAudioSink : IAudioSink
{
    public long FramesWritten { get; private set; }

    public bool DiscardsAudio => true;

    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate) => FramesWritten += interleavedStereo.Length / 2;
}
