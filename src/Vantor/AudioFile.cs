using Vantor.Engine.Audio;

namespace Vantor.App;

/// <summary>Opens the WAV file <c>--audio-out</c> names, with a clear message when it cannot be written.</summary>
public static class AudioFile
{
    public static WavFileSink? Open(string path, int sampleRate)
    {
        try
        {
            return new WavFileSink(path, sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the audio file '{path}': {e.Message}");
            return null;
        }
    }
}
