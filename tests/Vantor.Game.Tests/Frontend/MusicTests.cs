/*
 * Tests the music player over real frames: which clip plays, how its volume fades, and how it
 * answers the volume setting and a change of scene. Each test calls Boot, which loads a menu scene
 * holding one music object and hands back the engine with that object's components, then steps
 * frames and watches the fader's state. The numbers rest on a fade of 0.05 of volume per 60 frames
 * and a first target of 0.7. Boot leaves the engine open, so each test disposes it.
 */
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

public class MusicTests
{
    private static readonly Synthesiser Synth = new(8000);

    private static (GameEngine Engine, Music Music, AudioSource Source, FadingAudioSource Fader) Boot()
    {
        GameEngine engine = TestGame.Create();
        AudioClip[] clips = [Synth.Tone("a", 220f, 1f), Synth.Tone("b", 330f, 1f), Synth.Tone("menu", 440f, 1f)];
        engine.AddScene("MainMenu", _ =>
        {
            var obj = new SceneObject("Music");
            obj.AddComponent<AudioSource>().SpatialBlend = 0f;
            obj.AddComponent<FadingAudioSource>();
            obj.AddComponent<Music>().audioClips = clips.ToList();
        });
        engine.AddEmptyScenes("City_1");
        engine.Scenes.LoadNow("MainMenu");
        // One frame runs here, so tests begin with the menu clip already playing and fading in.
        engine.Step();
        Music music = Music.Instance!;
        return (engine, music, music.GetComponent<AudioSource>()!, music.GetComponent<FadingAudioSource>()!);
    }

    [Fact]
    public void StartsOnTheMenuClipFadingInAndFollowsTheVolumeAtOnce()
    {
        (GameEngine engine, Music _, AudioSource source, FadingAudioSource fader) = Boot();
        using (engine)
        {
            Assert.Equal("menu", source.Clip!.Name);
            Assert.True(source.IsPlaying);
            Assert.Equal(FadeState.FadingIn, fader.State);
            // Fading from 0 to 0.7 at 0.05 per 60 frames takes 840 frames, so 900 see it finished.
            engine.StepFrames(60 * 15);
            Assert.Equal(FadeState.None, fader.State);
            // The last step may overshoot the target by one frame's share, about 0.00083, hence a
            // range that opens upwards only.
            Assert.InRange(source.Volume, 0.7f, 0.7f + (0.05f / 60f) + 1e-4f);

            // No frame is stepped before the check, so the setting has to reach the source within
            // the assignment itself.
            Settings.Instance.MusicVolume = 0.2f;
            Assert.Equal(0.2f, source.Volume);
        }
    }

    [Fact]
    public void SceneChangeFadesOutThenInAndTheMenuClipIsKept()
    {
        (GameEngine engine, Music music, AudioSource source, FadingAudioSource fader) = Boot();
        using (engine)
        {
            engine.StepFrames(60 * 15);
            music.ChangeRandomAudioClip("MainMenu");
            Assert.Equal(FadeState.None, fader.State); // the menu clip already plays

            AudioClip before = source.Clip!;
            // A draw may pick the playing clip again and start nothing, so the call is repeated up
            // to 20 times. The clip stays the same while it fades out, so the loop must stop on
            // the fader's state.
            for (int i = 0; i < 20 && source.Clip == before; i++)
            {
                music.ChangeRandomAudioClip("City_1");
                if (fader.State == FadeState.FadingOut)
                {
                    break;
                }
            }
            Assert.Equal(FadeState.FadingOut, fader.State);
            // The clip is swapped only between the two fades, at a volume near zero; falling from
            // 0.7 takes about 840 of the 1200 frames allowed.
            Assert.True(engine.StepUntil(() => fader.State == FadeState.FadingIn, 60 * 20));
            Assert.NotEqual(before, source.Clip);
            Assert.True(source.Volume <= 0.05f);

            // Paused game: game time stops, so the fade halts.
            Time.TimeScale = 0f;
            float held = source.Volume;
            engine.StepFrames(120);
            Assert.Equal(held, source.Volume);
        }
    }

    [Fact]
    public void ASecondMusicObjectRemovesItself()
    {
        (GameEngine engine, Music music, AudioSource _, FadingAudioSource _) = Boot();
        using (engine)
        {
            // Loading the menu again builds a second Music beside the first, which outlives the
            // load. Two frames leave time for the load and for the newcomer's removal.
            SceneManager.LoadScene("MainMenu");
            engine.StepFrames(2);
            Assert.Same(music, Music.Instance);
            Assert.Single(SceneObject.FindObjectsOfType<Music>());
        }
    }

    /// <summary>Changes away from the playing clip (a random draw may pick it again) until a fade-out starts.</summary>
    private static void ChangeClip(Music music, FadingAudioSource fader)
    {
        for (int i = 0; i < 50 && fader.State != FadeState.FadingOut; i++)
        {
            music.ChangeRandomAudioClip("City_1");
        }
        Assert.Equal(FadeState.FadingOut, fader.State);
    }

    [Fact]
    public void TheMusicSliderActsAtOnceAndTheFadesGoOnFromThere()
    {
        (GameEngine engine, Music music, AudioSource source, FadingAudioSource fader) = Boot();
        using (engine)
        {
            // During the fade-in: the volume jumps, and the fade goes on towards the volume the clip was chosen with.
            engine.StepFrames(60);
            Settings.Instance.MusicVolume = 0.3f;
            Assert.Equal(0.3f, source.Volume);
            Assert.True(engine.StepUntil(() => fader.State == FadeState.None, 60 * 15));
            // The slider says 0.3, yet the fade still ends at 0.7, because its target was fixed
            // when the clip was chosen.
            Assert.InRange(source.Volume, 0.7f, 0.71f);

            // During a fade-out: the fade goes on down from the new volume.
            ChangeClip(music, fader);
            engine.StepFrames(60);
            Settings.Instance.MusicVolume = 0.2f;
            engine.Step();
            Assert.InRange(source.Volume, 0.2f - (0.05f / 60f) - 1e-4f, 0.2f - (0.05f / 60f) + 1e-4f);
            // From 0.2 the fade-out needs about 240 frames and fits into 300; from the earlier
            // level of about 0.65 it would need some 780.
            Assert.True(engine.StepUntil(() => fader.State == FadeState.FadingIn, 60 * 5));
        }
    }

    [Fact]
    public void AtVolumeZeroTheNextClipComesInSilently()
    {
        (GameEngine engine, Music music, AudioSource source, FadingAudioSource fader) = Boot();
        using (engine)
        {
            engine.StepFrames(60 * 15);
            Settings.Instance.MusicVolume = 0f;
            AudioClip before = source.Clip!;
            ChangeClip(music, fader);
            // A fade-out that starts at 0 has no way to go, and the new clip's target is 0 too, so
            // three frames cover both fades.
            engine.StepFrames(3);
            Assert.NotEqual(before, source.Clip);
            Assert.Equal(FadeState.None, fader.State);
            Assert.Equal(0f, source.Volume);
            Assert.True(source.IsPlaying);
        }
    }
}
