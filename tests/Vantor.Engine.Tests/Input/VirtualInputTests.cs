/*
 * Writes named axes and buttons through the static VirtualInput and reads them back, the buttons
 * from a probe's update callback. Writes happen between steps, so each entry the probe records
 * shows what one frame saw of the writes before it.
 */
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Tests.Input;

/// <summary>Named axes and buttons through the static facade, read in frame updates.</summary>
public class VirtualInputTests
{
    [Fact]
    public void AxesKeepTheirValueAndButtonEdgesLastUntilTheFrameEnds()
    {
        Probe probe = null!;
        using GameEngine engine = TestEngine.WithScene(_ => probe = new SceneObject("P").AddComponent<Probe>());
        engine.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Never set"));
        VirtualInput.SetAxis("Steer", -0.4f);
        engine.Step();
        Assert.Equal(-0.4f, VirtualInput.GetAxis("Steer")); // until something writes it again

        var seen = new List<(bool Held, bool Down, bool Up)>();
        // Adds one entry per step, six in all, in the order held, pressed, released.
        probe.onUpdate = _ => seen.Add((VirtualInput.GetButton("Go"), VirtualInput.GetButtonDown("Go"), VirtualInput.GetButtonUp("Go")));
        VirtualInput.SetButtonDown("Go");
        engine.Step();
        VirtualInput.SetButtonDown("Go"); // already held: no second press
        engine.Step();
        VirtualInput.SetButtonUp("Go");
        engine.Step();
        // The button is already up, so this release gives no second edge: the fourth entry is all
        // false.
        VirtualInput.SetButtonUp("Go");
        engine.Step();
        VirtualInput.SetButtonDown("Go");
        VirtualInput.SetButtonUp("Go"); // down and up before the frame: both edges, not held
        engine.Step();
        engine.Step();
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false), (false, true, true), (false, false, false) },
            seen);

        VirtualInput.SetButtonDown("Go");
        // Comes before any step has used the press, so the reset must clear the pending edge as
        // well as the held state and the axis that was still at -0.4.
        engine.Input.ResetAll();
        Assert.Equal((0f, false, false), (VirtualInput.GetAxis("Steer"), VirtualInput.GetButton("Go"), VirtualInput.GetButtonDown("Go")));
    }
}
