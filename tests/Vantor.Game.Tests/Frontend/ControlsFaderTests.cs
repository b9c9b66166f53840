/*
 * Drives the fader of the on-screen driving controls in a loaded level and checks when they vanish
 * and return. Raw key and mouse input goes into the engine, frames are stepped by hand, and the
 * fader's alpha, the canvas group and the throttle axis are read back. The stages share one engine
 * and run in order, each starting from the alpha the last one left.
 */
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Frontend;

public class ControlsFaderTests
{
    [Fact]
    public void KeysFadeTheOnScreenControlsOutWithoutHidingThemAndAPressOverThemBringsThemBack()
    {
        using GameEngine engine = TestGame.Create();
        GameContent.Register(engine, GameSetup.CreateOptions(bot: false));
        engine.Scenes.LoadNow("City_1");
        engine.Step();
        SceneObject hud = SceneObject.FindWithTag("UiParent")!.FindChild("UiCanvas")!;
        ControlsFader fader = hud.GetComponent<ControlsFader>()!;
        SceneObject layout = hud.FindChild(Settings.DefaultSelectedUi)!;
        Assert.Equal(1f, fader.Alpha);

        engine.RawInput.SetKey(Key.W, true);
        // Seconds times 60 gives the frames of the fade; the two extra cover the cast rounding
        // down and the frame that first sees the input.
        engine.StepFrames((int)(ControlsFader.FadeSeconds * 60) + 2);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal(0f, layout.GetComponent<CanvasGroup>()!.Alpha);
        // Only the alpha drops. The layout has to stay active, since the mouse press below must
        // still land on its invisible throttle.
        Assert.True(layout.ActiveInHierarchy);
        Assert.True(VirtualInput.GetAxis(DrivingAxes.Throttle) > 0f, "the key still presses the throttle");
        engine.RawInput.SetKey(Key.W, false);
        engine.StepFrames(30);
        // Half a second without any key does not bring the controls back.
        Assert.Equal(0f, fader.Alpha);

        // A mouse press on the invisible throttle presses it and brings the controls back.
        var at = RectTransform.Of(layout.FindDescendant("Throttle")!).ScreenRect.Center;
        engine.Ui.InjectMouse(at, true);
        engine.StepFrames((int)(ControlsFader.FadeSeconds * 60) + 2);
        Assert.Equal(1f, fader.Alpha);
        Assert.True(VirtualInput.GetAxis(DrivingAxes.Throttle) > 0f);
        Assert.Equal(Settings.DefaultSelectedUi, Settings.Instance.SelectedUi);

        // The help key opens the overlay inside the faded layout: it shows at full strength.
        engine.Ui.InjectMouse(at, false);
        engine.RawInput.SetKey(Key.W, true);
        engine.StepFrames((int)(ControlsFader.FadeSeconds * 60) + 2);
        engine.RawInput.SetKey(Key.W, false);
        Assert.Equal(0f, fader.Alpha);
        engine.RawInput.SetKey(Key.I, true);
        // Down and up with no frame between: a press shorter than a frame must still open the
        // overlay.
        engine.RawInput.SetKey(Key.I, false);
        engine.StepFrames((int)(ControlsFader.FadeSeconds * 60) + 2);
        Assert.True(layout.FindChild("InfoOverlay")!.ActiveSelf);
        Assert.Equal(1f, fader.Alpha);
    }
}
