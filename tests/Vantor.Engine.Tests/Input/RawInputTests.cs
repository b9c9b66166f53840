using Vantor.Engine.Input;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Tests.Input;

/// <summary>Device state as behaviours see it in their frame update, the engine stepped frame by frame.</summary>
public class RawInputTests
{
    private sealed record Seen(bool Down, bool Pressed, bool Released, string Queue, bool PadDown, bool PadPressed);

    /// <summary>Runs one frame after <paramref name="feed"/> and returns what a frame update saw of key K and pad South.</summary>
    private static Seen Frame(GameEngine engine, Probe probe, Action<RawInput> feed)
    {
        Seen? seen = null;
        probe.onUpdate = _ =>
        {
            RawInput raw = engine.RawInput;
            seen = new Seen(raw.IsKeyDown(Key.K), raw.WasKeyPressed(Key.K), raw.WasKeyReleased(Key.K), string.Join(",", raw.KeysPressedThisFrame),
                raw.IsGamepadButtonDown(GamepadButton.South), raw.WasGamepadButtonPressed(GamepadButton.South));
        };
        feed(engine.RawInput);
        engine.Step();
        return seen!;
    }

    [Fact]
    public void EdgesLastOneFrameAndATapBetweenTwoFramesStillCountsAsPressed()
    {
        Probe probe = null!;
        using GameEngine engine = TestEngine.WithScene(_ => probe = new SceneObject("P").AddComponent<Probe>());
        engine.Step();

        (Action<RawInput> Feed, Seen Expected)[] script =
        {
            (r => r.SetKey(Key.K, true), new Seen(true, true, false, "K", false, false)),
            (_ => { }, new Seen(true, false, false, "", false, false)), // held: the press was last frame
            (r => r.SetKey(Key.K, false), new Seen(false, false, true, "", false, false)),
            (_ => { }, new Seen(false, false, false, "", false, false)),
            // Down and up again before the frame: never seen held, but pressed once, in this frame only.
            (r => { r.SetKey(Key.K, true); r.SetKey(Key.K, false); }, new Seen(false, true, false, "K", false, false)),
            (_ => { }, new Seen(false, false, false, "", false, false)),
            // Two taps between frames are one press of this frame, listed in the order they came.
            (r => { r.SetKey(Key.K, true); r.SetKey(Key.K, false); r.SetKey(Key.J, true); r.SetKey(Key.K, true); },
                new Seen(true, true, false, "K,J,K", false, false)),
            (r => { r.SetKey(Key.K, false); r.SetKey(Key.J, false); }, new Seen(false, false, true, "", false, false)),
            (r => r.SetGamepadButton(GamepadButton.South, true), new Seen(false, false, false, "", true, true)),
            (_ => { }, new Seen(false, false, false, "", true, false)),
            (r => r.SetGamepadButton(GamepadButton.South, false), new Seen(false, false, false, "", false, false)),
        };
        for (int i = 0; i < script.Length; i++)
        {
            Seen seen = Frame(engine, probe, script[i].Feed);
            Assert.True(script[i].Expected == seen, $"frame {i}: expected {script[i].Expected}, saw {seen}");
        }
    }
}
