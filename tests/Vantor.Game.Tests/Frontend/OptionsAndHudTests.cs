/*
 * Tests the heads-up display, the options screen and an image toggle against the settings they
 * show or change. The first two run in the game's real content: City stores the wanted layout and
 * scale as preferences, registers the content and loads "City_1", and the test then looks up the
 * UI below the object tagged "UiParent". The toggle needs none of that and is tried on a single
 * button in an empty scene.
 */
using Vantor.Engine;
using Vantor.Ads;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Frontend;

public class OptionsAndHudTests
{
    private static GameEngine City(string selectedUi, float uiScale)
    {
        GameEngine engine = TestGame.Create();
        // The preferences are written before the scene is loaded, so its UI starts from them.
        engine.Preferences.SetString(Settings.SelectedUiKey, selectedUi);
        engine.Preferences.SetFloat(Settings.UiScaleKey, uiScale);
        GameContent.Register(engine, GameSetup.CreateOptions(bot: false));
        engine.Scenes.LoadNow("City_1");
        engine.Step();
        return engine;
    }

    /// <summary>
    /// The Minimalist layout caps the scale at 0.7: a stored 0.9 is applied as 0.7, while 0.4 stays
    /// 0.4. SimpleVintage takes 0.9 unchanged.
    /// </summary>
    [Theory]
    [InlineData(ControlLayoutNames.Minimalist, 0.9f, 0.7f)]
    [InlineData(ControlLayoutNames.SimpleVintage, 0.9f, 0.9f)]
    [InlineData(ControlLayoutNames.Minimalist, 0.4f, 0.4f)]
    public void HudAppliesTheStoredScaleClampedForMinimalist(string layout, float stored, float applied)
    {
        using GameEngine engine = City(layout, stored);
        SceneObject hud = SceneObject.FindWithTag("UiParent")!.FindChild("UiCanvas")!;
        Assert.Equal(applied, hud.GetComponent<CanvasScaler>()!.MatchWidthOrHeight, 4);
        // Only the applied value is capped; the setting keeps what was stored.
        Assert.Equal(stored, Settings.Instance.UiScale);
    }

    [Fact]
    public void OptionsOpenOnTheStoredValuesAndTheHiddenButtonNeedsItsPresses()
    {
        using GameEngine engine = City(ControlLayoutNames.Minimalist, 0.9f);
        SceneObject options = SceneObject.FindWithTag("UiParent")!.FindChild("OptionsCanvas")!;
        // No frame runs between activation and the checks, so the controls must hold the stored
        // values straight away.
        options.SetActive(true);
        Slider scale = options.GetComponentsInChildren<Slider>().Single(s => s.SceneObject.Name == "UiScaleSlider");
        Dropdown layouts = options.GetComponentInChildren<Dropdown>()!;
        Assert.Equal(0.9f, scale.Value, 4);
        // The dropdown's value is the layout's index in ControlLayoutNames.All, so the order of
        // that list matters; index 0 is SimpleVintage.
        Assert.Equal(ControlLayoutNames.All.ToList().IndexOf(ControlLayoutNames.Minimalist), layouts.Value);

        layouts.Value = 0;
        Assert.Equal(ControlLayoutNames.SimpleVintage, Settings.Instance.SelectedUi);

        Button hidden = options.FindDescendant("AdTest")!.GetComponent<Button>()!;
        // Starting at 1 gives one press fewer than the threshold: a threshold of 5 would give four
        // presses, none of which opens anything. The next press opens the suite, and so does the
        // one after it, as the count is not started afresh.
        for (int i = 1; i < OptionsCanvas.DebugAdsThreshold; i++)
        {
            hidden.Press();
        }
        Assert.Equal(0, AdManager.TestSuiteOpenings);
        hidden.Press();
        hidden.Press();
        Assert.Equal(2, AdManager.TestSuiteOpenings);
    }

    [Fact]
    public void ShowImageAfterHideImageRestoresTheImageButNotTheLabel()
    {
        using GameEngine engine = TestGame.Create();
        engine.AddScene("S", _ => { });
        engine.Scenes.LoadNow("S");
        Button button = UiFactory.Button(null, "Toggle", "Go");
        Image image = (Image)button.TargetGraphic!;
        // An alpha of 0.9 rather than 1 shows that the earlier value comes back, not plain full
        // opacity.
        image.Color = new System.Numerics.Vector4(0.2f, 0.4f, 0.6f, 0.9f);
        ToggleButtonImage toggle = button.SceneObject.AddComponent<ToggleButtonImage>();
        toggle.buttonImage = image;
        toggle.buttonText = button.GetComponentInChildren<Text>();
        engine.Step();

        toggle.HideImage();
        Assert.Equal(new System.Numerics.Vector4(0.2f, 0.4f, 0.6f, 0f), image.Color);
        // Hiding also leaves the label with the image's red, green and blue, and showing does not
        // bring its alpha back.
        Assert.Equal(new System.Numerics.Vector4(0.2f, 0.4f, 0.6f, 0f), toggle.buttonText!.Color);
        toggle.ShowImage();
        Assert.Equal(new System.Numerics.Vector4(0.2f, 0.4f, 0.6f, 0.9f), image.Color);
        Assert.Equal(0f, toggle.buttonText.Color.W);
    }
}
