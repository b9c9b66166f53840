/*
 * Builds the on-screen control layouts in a small level and checks what a player would see and
 * touch. A fixture selects one layout by name, and the tests read its scene objects after a step
 * has run. Interactive gathers the shown objects that take presses, and its result feeds both the
 * check of control names and the check of positions. Inside and Overlap compare rectangles with
 * half a unit of slack, so rounding in the layout does not fail a test.
 */
using Vantor.Content;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Controls;

/// <summary>The layouts as built: names and selection, what each holds, and that everything fits on screen.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Selection is by name and has no fallback: a known name shows just that layout, an unknown
    /// one shows none.
    /// </summary>
    [Fact]
    public void EveryLayoutIsBuiltUnderItsNameAndOnlyTheSelectedOneShows()
    {
        using ControlsFixture level = ControlsFixture.Create(HudLayouts.Minimalist);
        // Compares order as well as content, so moving an entry in HudLayouts.Names means building
        // the layouts in that order too.
        Assert.Equal(HudLayouts.Names, level.Layouts.Select(l => l.Name));
        Assert.Equal(HudLayouts.SimpleVintage, HudLayouts.Names[0]);
        // The predicate form of Single also fails on two matches, so a second name containing the
        // word would break this check.
        Assert.Single(HudLayouts.Names, n => n.Contains("Accelerometer", StringComparison.Ordinal));
        Assert.Single(HudLayouts.Names, n => n.Contains("Minimalist", StringComparison.Ordinal));
        Assert.Equal(new[] { HudLayouts.Minimalist }, level.Layouts.Where(l => l.ActiveSelf).Select(l => l.Name));
        // The layouts are the only children added, so the HUD canvas can take every new child as a layout.
        Assert.Equal(level.Layouts, Enumerable.Range(0, level.UiCanvas.Transform.ChildCount).Select(i => level.UiCanvas.Transform.GetChild(i).SceneObject));
        Assert.Same(level.Input, GenericInput.Instance);
        Assert.NotNull(level.UiParent.FindDescendant("DesktopControls")!.GetComponent<DesktopControls>());

        using ControlsFixture none = ControlsFixture.Create("No Such Layout");
        // All the layouts still exist here, they are just inactive. A default chosen for an
        // unknown name would fail this check.
        Assert.All(none.Layouts, l => Assert.False(l.ActiveSelf));
    }

    /// <summary>
    /// Each row gives the full set of pressable controls for one layout. Adding, removing or
    /// renaming a control means changing its row here as well.
    /// </summary>
    [Theory]
    [InlineData(HudLayouts.SimpleVintage, "SteerLeft SteerRight Throttle Brake Jets Handbrake JetHandbrake Pause Info ResetCar Video")]
    [InlineData(HudLayouts.Accelerometer, "Throttle Brake Jets Handbrake JetHandbrake Pause Info ResetCar Video")]
    [InlineData(HudLayouts.Minimalist, "SteerLeft SteerRight Throttle Brake Jets JetHandbrake Pause Info ResetCar")]
    [InlineData(HudLayouts.Gestures, "SteeringZone DrivingZone Pause Info ResetCar")]
    public void LayoutsHoldTheirControlsAndAnInfoOverlayThatStartsHidden(string layout, string controls)
    {
        using ControlsFixture level = ControlsFixture.Create(layout, scene: "Level_1");
        level.Steps(1);
        SceneObject root = level.ActiveLayout;
        string[] shown = Interactive(root).Select(o => o.Name).ToArray();
        // Both sides are sorted by ordinal value, so hierarchy order does not matter, but a
        // missing, extra or repeated name still fails.
        Assert.Equal(controls.Split(' ').OrderBy(n => n, StringComparer.Ordinal), shown.OrderBy(n => n, StringComparer.Ordinal));
        SceneObject overlay = root.FindChild("InfoOverlay")!;
        Assert.False(overlay.ActiveSelf);
        Assert.Same(overlay, root.Transform.GetChild(root.Transform.ChildCount - 1).SceneObject); // drawn over everything
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void ControlsFitOnScreenWithoutOverlappingAndTheirLabelsFit(int width, int height)
    {
        // A fresh fixture is needed for each name, because only the selected layout is active and
        // inactive objects are left out of the checks.
        foreach (string name in HudLayouts.Names)
        {
            using ControlsFixture level = ControlsFixture.Create(name, scene: "Level_1");
            // The size is set before the step, so the rectangles read below belong to this screen
            // and not to the fixture's starting size.
            level.Engine.Ui.SetScreenSize(width, height);
            level.Steps(1);
            var screen = new Rect(0f, 0f, width, height);
            // The speedometer takes no presses, so Interactive leaves it out and it is added by
            // hand. Being last in the list, it is the second of the pair in the loop below, which
            // is where the exception for gesture zones looks for it.
            var controls = Interactive(level.ActiveLayout).Append(level.ActiveLayout.FindChild("Speedometer")!).ToList();
            foreach (SceneObject control in controls)
            {
                Rect r = RectTransform.Of(control).ScreenRect;
                Assert.True(Inside(r, screen), $"{name}/{control.Name} at {r} leaves the {width}x{height} screen");
                Assert.True(r.Width >= 40f && r.Height >= 40f, $"{name}/{control.Name} is too small to touch: {r}");
            }
            for (int i = 0; i < controls.Count; i++)
            {
                // Starting at i + 1 visits each pair once and keeps a control from being compared
                // with itself.
                for (int j = i + 1; j < controls.Count; j++)
                {
                    if (controls[i].GetComponent<GestureZone>() is not null && controls[j].Name == "Speedometer")
                    {
                        continue; // the speedometer lets touches through to the zone below it
                    }
                    Rect a = RectTransform.Of(controls[i]).ScreenRect;
                    Rect b = RectTransform.Of(controls[j]).ScreenRect;
                    Assert.False(Overlap(a, b), $"{name}: {controls[i].Name} {a} overlaps {controls[j].Name} {b}");
                }
            }
            // The overlay starts hidden and the text search skips inactive objects, so it has to
            // be opened for its labels to be measured too.
            level.Input.ToggleInfo(level.ActiveLayout.FindChild("InfoOverlay"));
            level.Steps(1);
            foreach (Text text in level.ActiveLayout.GetComponentsInChildren<Text>(includeInactive: false))
            {
                Rect box = text.RectTransform.Rect;
                Vantor.Engine.UI.Rect onScreen = text.RectTransform.ScreenRect;
                // Sizes are compared in the text's own rectangle, while the screen check below
                // uses the placed one. Half a unit is allowed: a text needing 100.4 fits a box of
                // 100, one needing 100.6 does not.
                Assert.True(text.PreferredWidth <= box.Width + 0.5f && text.PreferredHeight <= box.Height + 0.5f,
                    $"{name}/{text.SceneObject.Name} \"{text.Content}\" needs {text.PreferredSize}, has {box.Width}x{box.Height}");
                Assert.True(Inside(onScreen, screen), $"{name}/{text.SceneObject.Name} leaves the screen");
            }
        }
    }

    /// <summary>The shown objects below the layout that take presses (buttons and touch zones), the overlay excluded.</summary>
    private static IEnumerable<SceneObject> Interactive(SceneObject layout) =>
        layout.GetComponentsInChildren<Behaviour>(includeInactive: false)
            .Where(b => b is Button or EventTrigger or GestureZone)
            .Select(b => b.SceneObject)
            .Where(o => o.Name != "InfoOverlay" && o.ActiveInHierarchy)
            .Distinct();

    /// <summary>
    /// The far edges are compared with the screen's width and height alone, so the screen rectangle
    /// must start at 0, 0.
    /// </summary>
    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.Width + 0.5f && r.Y + r.Height <= screen.Height + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a unit on both axes to count. With a spanning 0 to 100,
    /// a neighbour starting at 99.6 only touches it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
