using Vantor.Content;
using Vantor.Engine.Audio;

namespace Vantor.Frontend;

/// <summary>The game's music, synthesised once per process (the clips are immutable and shared).</summary>
public static class MusicTracks
{
    private static readonly Lazy<IReadOnlyList<AudioClip>> Tracks = new(() =>
    {
        var synth = new GameSounds();
        return new[]
        {
            synth.MusicTrack("Drive", seed: 11, tempo: 128f),
            synth.MusicTrack("Skyline", seed: 23, tempo: 118f),
            synth.MusicTrack("Afterburn", seed: 37, tempo: 136f),
            // Last: the main menu's.
            synth.MusicTrack("Garage", seed: 5, tempo: 100f),
        };
    });

    public static IReadOnlyList<AudioClip> All => Tracks.Value;
}
