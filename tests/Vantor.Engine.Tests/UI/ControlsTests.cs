/*
 * Drives drop-down, slider, toggle and button through simulated pointer input and checks their
 * state, their notifications and what they show. Each test builds its controls on a plain canvas,
 * collects notifications in a list and then clicks or moves the mouse by way of UiKit. Comparing
 * the whole list also proves that no extra notification was sent. The last test covers listeners
 * on copies made from a template, with Menu as the target that records the calls.
 */
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class ControlsTests
{
    [Fact]
    public void DropdownOpensOnClickAndSelectingAnEntryNotifiesAndCloses()
    {
        // Filled in by the scene callback, which runs before WithScene returns, so it is set by
        // the time of the first assert.
        Dropdown? dropdown = null;
        var changes = new List<int>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            dropdown = UiFactory.Dropdown(UiKit.PlainCanvas().Transform, "Layouts", new[] { "Simple Vintage", "Accelerometer", "Minimalist" });
            dropdown.OnValueChanged.AddListener(changes.Add);
        });
        Assert.Equal("Simple Vintage", dropdown!.CaptionText!.Content);

        UiKit.Click(engine, dropdown.SceneObject);
        Assert.True(dropdown.IsExpanded);
        // Taken while the list is open, because closing destroys the entries; the array keeps the
        // references for the IsDestroyed check.
        SceneObject[] items = dropdown.ListObject!.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(new[] { "Item 0: Simple Vintage", "Item 1: Accelerometer", "Item 2: Minimalist" }, items.Select(i => i.Name));

        UiKit.Click(engine, items[2]);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("Minimalist", dropdown.CaptionText.Content);
        Assert.False(dropdown.IsExpanded);
        Assert.True(items[2].IsDestroyed);

        // Open again and press beside the list: the blocker closes it without a change.
        UiKit.Click(engine, dropdown.SceneObject);
        UiKit.Click(engine, new Vector2(5, 5));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, changes);

        // An unknown stored name selects nothing.
        dropdown.Value = -1;
        Assert.Equal("", dropdown.CaptionText.Content);
        // Too high an index is clamped to the last entry, so 99 becomes 2. Coming from -1 that is
        // a change, hence the final 2 in the notifications.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(new[] { 2, -1, 2 }, changes);
    }

    [Fact]
    public void DropdownListOpensAboveWhenThereIsNoRoomBelow()
    {
        Dropdown? dropdown = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            dropdown = UiFactory.Dropdown(UiKit.PlainCanvas().Transform, "Low", new[] { "a", "b", "c" });
            // Leaves only 10 units under the control, too few for three rows of 30.
            dropdown.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 10), new Vector2(160, 30));
        });
        dropdown!.Show();
        engine.Step();
        Rect list = RectTransform.Of(dropdown.ListObject!).ScreenRect;
        // The control starts at Y 10 and is 30 high, so its top edge is at 40, and the list
        // reaches from there up to 130.
        Assert.Equal(40f, list.Y, 3); // starts at the drop-down's top edge
        Assert.Equal(90f, list.Height, 3);
        // The hit graphic has to be a direct child of the list, which shows that a row, and
        // nothing else, receives the pointer there.
        Assert.Equal(dropdown.ListObject, engine.Ui.Raycast(list.Center)?.Transform.Parent?.SceneObject);
    }

    [Fact]
    public void SliderFollowsThePointerClampsAndNotifiesOnlyOnChange()
    {
        Slider? slider = null;
        var values = new List<float>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            slider = UiFactory.Slider(UiKit.PlainCanvas().Transform, "VolumeSlider", 0f, 1f, 0.7f, new Vector2(200, 20));
            slider.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
            slider.OnValueChanged.AddListener(values.Add);
        });
        // The slider covers X 100 to 300, so X 150 gives 50 / 200 = 0.25 and X 250 gives 0.75. X
        // 500 lies outside and is clamped to 1.
        UiKit.Mouse(engine, 150, 110, true); // press at a quarter
        UiKit.Mouse(engine, 250, 110, true); // drag to three quarters
        UiKit.Mouse(engine, 500, 110, true); // beyond the end
        // The release happens at the same spot and adds no fourth value.
        UiKit.Mouse(engine, 500, 110, false);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values);
        // The fill shows the value through its right anchor, which stands at 1 for a full slider.
        Assert.Equal(new Vector2(1f, 1f), slider!.FillRect!.AnchorMax);

        slider.Value = 1f; // same value: no notification
        // Moves the value off 1 silently; 0.5 must not appear in the list, while the following
        // jump to 0 must.
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = float.NaN; // a broken stored value lands on the minimum
        Assert.Equal(new[] { 0.25f, 0.75f, 1f, 0f }, values);
        slider.WholeNumbers = true;
        slider.MaxValue = 10f;
        // Halves round up here: 6.5 becomes 7, where MathF.Round by default would give the even 6.
        slider.Value = 6.5f;
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMarkWhileOn()
    {
        Toggle? toggle = null;
        var values = new List<bool>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            toggle = UiFactory.Toggle(UiKit.PlainCanvas().Transform, "Sound", "Sound", isOn: false);
            toggle.OnValueChanged.AddListener(values.Add);
        });
        // The check mark's graphic is disabled, not removed, while the toggle is off; after three
        // clicks it is enabled again.
        Assert.False(toggle!.Graphic!.Enabled);
        UiKit.Click(engine, toggle.SceneObject);
        UiKit.Click(engine, toggle.SceneObject);
        UiKit.Click(engine, toggle.SceneObject);
        Assert.Equal(new[] { true, false, true }, values);
        Assert.True(toggle.Graphic.Enabled);
    }

    [Fact]
    public void ClickListenersFollowInstantiatedCopiesAndCanBeRemoved()
    {
        using GameEngine engine = TestEngine.WithScene(_ => UiKit.PlainCanvas());
        engine.Templates.Register("Prefabs/Menu", () =>
        {
            var root = new SceneObject("Menu");
            RectTransform.Of(root).Stretch();
            Menu menu = root.AddComponent<Menu>();
            Menu options = new SceneObject("Options", root.Transform).AddComponent<Menu>();
            Button open = UiFactory.Button(root.Transform, "Open", "Open");
            // This delegate points at the template's own Menu. Instantiate has to redirect it to
            // the matching component of the copy, or a click on a copy would count on the
            // template.
            open.OnClick.AddListener(menu.OnOpen);
            open.OnClick.AddListener<Menu>(menu.OnOptions, options); // a fixed argument, redirected too
            return root;
        });
        SceneObject template = engine.Templates.Load("Prefabs/Menu")!;
        Transform canvas = SceneObject.Find("Canvas")!.Transform;
        SceneObject first = SceneObject.Instantiate(template, canvas);
        // Both copies fill the same canvas and overlap; the click below must reach the second one
        // only.
        SceneObject second = SceneObject.Instantiate(template, canvas);
        Button open = second.FindChild("Open")!.GetComponent<Button>()!;

        UiKit.Click(engine, open.SceneObject);
        Menu secondMenu = second.GetComponent<Menu>()!;
        Assert.Equal(1, secondMenu.opened);
        // The fixed argument has to be the Options menu inside the same copy, not the template's.
        Assert.Same(second.FindChild("Options")!.GetComponent<Menu>(), secondMenu.lastOptions);
        Assert.Equal(0, first.GetComponent<Menu>()!.opened);
        Assert.Equal(0, template.GetComponent<Menu>()!.opened);

        // Naming the method here creates a new delegate, so removal must match by target and
        // method and not by reference.
        open.OnClick.RemoveListener(secondMenu.OnOpen);
        open.Press();
        Assert.Equal(1, secondMenu.opened);
        open.OnClick.RemoveAllListeners();
        Assert.Equal(0, open.OnClick.ListenerCount);

        // A listener that throws is logged; the others still run.
        int after = 0;
        open.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        open.OnClick.AddListener(() => after++);
        // TestEngine turned rethrowing on. Switching it off on the running engine is enough, as
        // the option is honoured at the time of the press.
        engine.Options.RethrowCallbackExceptions = false;
        open.Press();
        Assert.Equal(1, after);
        Assert.Contains(engine.Logger.Entries, e => e.Message.Contains("boom"));
    }

    /// <summary>
    /// Listener target whose state lives in each instance, so the counts tell which copy a click
    /// reached. It has to be a component, because that is what Instantiate copies and redirects to.
    /// </summary>
    private sealed class Menu : Behaviour
    {
        public int opened;
        public Menu? lastOptions;

        public void OnOpen() => opened++;

        public void OnOptions(Menu options) => lastOptions = options;
    }
}
