/*
 * Checks which element receives pointer events, and in what order, when mouse or touch samples are
 * injected. UiKit.Record attaches a listener for each event kind that appends "name:kind" to a
 * shared log, and the tests compare that log with the expected sequence. Samples are queued with
 * InjectMouse or InjectPointer and handled during engine.Step; UiKit.Click queues a press and a
 * release for one step, while UiKit.Mouse steps after each sample. Pointer state such as the
 * hovered element carries over between clicks within a test, so clearing the log does not reset
 * it. Coordinates are pixels from the bottom-left of a 1280x720 screen.
 */
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void TopElementUnderThePointerGetsThePressAndTheClick()
    {
        var log = new List<string>();
        Image? front = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            // Back covers 100 to 300 and Front 200 to 400 on both axes, so they share the square
            // from 200 to 300. The point (250, 250) hits both and (150, 150) hits Back alone.
            Image back = UiKit.Box(canvas.Transform, "Back", 100, 100, 200, 200);
            front = UiKit.Box(canvas.Transform, "Front", 200, 200, 200, 200);
            UiKit.Record(back.SceneObject, log);
            UiKit.Record(front.SceneObject, log);
        });

        UiKit.Click(engine, new Vector2(250, 250)); // overlap: the later sibling is on top
        Assert.Equal(new[] { "Front:PointerEnter", "Front:PointerDown", "Front:PointerUp", "Front:PointerClick" }, log);

        log.Clear();
        UiKit.Click(engine, new Vector2(150, 150)); // only the back element
        // The exit comes first because Front was still hovered from the previous click; the old
        // element is left before the new one is entered.
        Assert.Equal(new[] { "Front:PointerExit", "Back:PointerEnter", "Back:PointerDown", "Back:PointerUp", "Back:PointerClick" }, log);

        log.Clear();
        front!.RaycastTarget = false; // a graphic that lets the pointer through
        UiKit.Click(engine, new Vector2(250, 250));
        // No enter appears, since the pointer already hovered Back after the click at (150, 150)
        // and moving to (250, 250) keeps it there.
        Assert.Equal(new[] { "Back:PointerDown", "Back:PointerUp", "Back:PointerClick" }, log);
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        var log = new List<string>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            // The canvas with the higher order is created first, so creation order alone would put
            // it underneath.
            Canvas top = UiKit.PlainCanvas("Top", order: 5);
            UiKit.Record(UiKit.Box(top.Transform, "OnTop", 0, 0, 100, 100).SceneObject, log);
            Canvas low = UiKit.PlainCanvas("Low", order: 0);
            UiKit.Record(UiKit.Box(low.Transform, "Below", 0, 0, 100, 100).SceneObject, log);
        });
        UiKit.Click(engine, new Vector2(50, 50));
        Assert.Contains("OnTop:PointerClick", log);
        Assert.DoesNotContain("Below:PointerDown", log);
        // DrawItems runs from back to front, so the reversed list starts with the topmost graphic.
        // Drawing and hit testing therefore have to agree on the order.
        Assert.Equal(new[] { "OnTop", "Below" }, engine.Ui.DrawItems().Select(i => i.Graphic.Name).Reverse());
    }

    [Theory]
    [InlineData(true, true, "Front")] // a normal group: its button reacts
    [InlineData(true, false, "")] // not interactable: the button catches the press but does not react, nothing below gets it
    [InlineData(false, true, "Back")] // does not block: the press goes through to what lies underneath
    public void CanvasGroupsBlockOrLetThroughAndGateInteraction(bool blocks, bool interactable, string clicked)
    {
        var clicks = new List<string>();
        Button? front = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            Button back = UiFactory.Button(canvas.Transform, "Back", "back", new Vector2(400, 400));
            back.OnClick.AddListener(() => clicks.Add("Back"));
            // The stretched element carries the group for its whole subtree. It is a later sibling
            // than Back, so the Front button lies over Back at the screen centre.
            RectTransform screen = UiFactory.Element(canvas.Transform, "Screen").Stretch();
            CanvasGroup group = screen.SceneObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = blocks;
            group.Interactable = interactable;
            front = UiFactory.Button(screen.Transform, "Front", "front", new Vector2(200, 200));
            front.OnClick.AddListener(() => clicks.Add("Front"));
        });

        // (640, 360) is the centre of the 1280x720 screen, where both buttons lie.
        UiKit.Click(engine, new Vector2(640, 360));
        Assert.Equal(clicked == "" ? Array.Empty<string>() : new[] { clicked }, clicks);
        // IsInteractable takes the parent group into account: the button itself is never switched
        // off here, yet it reports false when the group does. Blocking has no influence on it, as
        // the third case shows.
        Assert.Equal(interactable, front!.IsInteractable());
    }

    [Fact]
    public void ButtonThatIsNotInteractableIgnoresClicksAndDrawsDisabled()
    {
        int clicks = 0;
        Button? button = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            button = UiFactory.Button(UiKit.PlainCanvas().Transform, "Continue", "Continue");
            button.OnClick.AddListener(() => clicks++);
            button.Interactable = false;
        });

        UiKit.Click(engine, button!.RectTransform.ScreenRect.Center);
        Assert.Equal(0, clicks);
        // Single also demands that the target graphic is drawn exactly once, so a disabled button
        // stays visible and only its colour changes.
        UiDrawItem drawn = engine.Ui.DrawItems().Single(i => i.Graphic == button.TargetGraphic);
        Assert.Equal(ColorBlock.Default.Disabled, drawn.Color);

        button.Interactable = true;
        UiKit.Click(engine, button.RectTransform.ScreenRect.Center);
        // Exactly one click is expected: enabling the button must not replay the one it ignored
        // earlier.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragThatLeavesTheElementKeepsReportingToItAndItsReleaseStillArrives()
    {
        var log = new List<string>();
        var drags = new List<PointerEventData>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            // Only Zone passes the drags list. Record stores a new PointerEventData for each Drag,
            // so the values compared below are those at the time of the event.
            UiKit.Record(UiKit.Box(canvas.Transform, "Zone", 100, 100, 100, 100).SceneObject, log, drags);
            UiKit.Record(UiKit.Box(canvas.Transform, "Other", 600, 100, 100, 100).SceneObject, log);
        });

        UiKit.Mouse(engine, 150, 150, true);
        UiKit.Mouse(engine, 153, 152, true); // below the drag threshold: no drag yet
        UiKit.Mouse(engine, 150, 200, true); // 50 px up from the press
        UiKit.Mouse(engine, 650, 150, true); // over another element
        UiKit.Mouse(engine, 150, -100, true); // off every element, 250 px down
        // The release has moved as well, but it adds no Drag event: the three drags come from the
        // three held samples before it.
        UiKit.Mouse(engine, 650, 150, false); // released over the other element

        string[] zone = log.Where(e => e.StartsWith("Zone:")).ToArray();
        Assert.Equal(new[]
        {
            "Zone:PointerEnter", "Zone:PointerDown", "Zone:BeginDrag", "Zone:Drag", "Zone:PointerExit", "Zone:Drag",
            "Zone:Drag", "Zone:PointerUp", "Zone:EndDrag",
        }, zone);
        // A press that has turned into a drag must not also count as a click.
        Assert.DoesNotContain("Zone:PointerClick", log);
        // Hover still follows the pointer during the drag, so Other may see enter and exit, but
        // press, drag and release events belong to the element that was pressed.
        Assert.DoesNotContain(log, e => e.StartsWith("Other:") && !e.EndsWith("PointerEnter") && !e.EndsWith("PointerExit"));

        // Positions relative to the press: the slide formulas of touch zones read these.
        Assert.All(drags, d => Assert.Equal(new Vector2(150, 150), d.PressPosition));
        // Vertical distance from the press at y = 150: 200 - 150 = 50, 150 - 150 = 0 and -100 -
        // 150 = -250.
        Assert.Equal(new[] { 50f, 0f, -250f }, drags.Select(d => d.Position.Y - d.PressPosition.Y));
        // Each delta is measured from the previous sample, not from the press. The first is (150,
        // 200) - (153, 152) = (-3, 48), so the small move that started no drag still shifts its
        // starting point.
        Assert.Equal(new[] { new Vector2(-3, 48), new Vector2(500, -50), new Vector2(-500, -250) }, drags.Select(d => d.Delta));
    }

    [Fact]
    public void ReleaseOverAnotherElementIsNoClickAndPressedElementStillGetsTheUp()
    {
        var log = new List<string>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            UiKit.Record(UiKit.Box(canvas.Transform, "A", 0, 0, 100, 100).SceneObject, log);
            UiKit.Record(UiKit.Box(canvas.Transform, "B", 200, 0, 100, 100).SceneObject, log);
        });
        // All three samples wait for a single step. They have to be handled one by one in order,
        // because keeping only the last would lose the press on A.
        engine.Ui.InjectMouse(new Vector2(50, 50), true);
        engine.Ui.InjectMouse(new Vector2(250, 50), true);
        engine.Ui.InjectMouse(new Vector2(250, 50), false);
        engine.Step();
        Assert.Contains("A:PointerUp", log);
        Assert.DoesNotContain("A:PointerClick", log);
        Assert.DoesNotContain("B:PointerDown", log);
        Assert.DoesNotContain("B:PointerUp", log);
        Assert.DoesNotContain("B:PointerClick", log);
    }

    [Fact]
    public void ReleaseReachesAControlHiddenWhileItWasHeld()
    {
        // A held throttle whose layout is hidden by the pause menu must still hear the finger lift.
        var log = new List<string>();
        Image? throttle = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            throttle = UiKit.Box(UiKit.PlainCanvas().Transform, "Throttle", 0, 0, 100, 100);
            UiKit.Record(throttle.SceneObject, log);
        });
        engine.Ui.InjectPointer(0, new Vector2(50, 50), true);
        // This step delivers the press before the object is hidden, so the control is already held
        // when it goes inactive.
        engine.Step();
        throttle!.SceneObject.SetActive(false);
        engine.Ui.InjectPointer(0, new Vector2(50, 50), false);
        engine.Step();
        // Hidden, it is no longer under the finger (exit), and the lift still reaches it (up).
        Assert.Equal(new[] { "Throttle:PointerEnter", "Throttle:PointerDown", "Throttle:PointerExit", "Throttle:PointerUp" }, log);
    }

    [Fact]
    public void TouchPointsAreRoutedIndependentlyByTheirIds()
    {
        var log = new List<string>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            UiKit.Record(UiKit.Box(canvas.Transform, "Steer", 0, 0, 300, 300).SceneObject, log);
            UiKit.Record(UiKit.Box(canvas.Transform, "Drive", 900, 0, 300, 300).SceneObject, log);
        });
        // Steer covers x from 0 to 300 and Drive from 900 to 1200, so each finger starts on its
        // own element.
        engine.Ui.InjectPointer(0, new Vector2(100, 100), true);
        engine.Ui.InjectPointer(1, new Vector2(1000, 100), true);
        engine.Step();
        engine.Ui.InjectPointer(0, new Vector2(100, 100), false); // first finger lifts, second stays
        engine.Step();
        Assert.Contains("Steer:PointerUp", log);
        Assert.DoesNotContain("Drive:PointerUp", log);
        Assert.True(engine.Ui.Events.IsPointerOverElement(1));
        Assert.False(engine.Ui.Events.IsPointerOverElement(0)); // an ended touch is forgotten

        engine.Ui.InjectPointer(1, new Vector2(1000, 100), false);
        engine.Step();
        // Each finger produces its own click on release, in the order of lifting, so pointer 1
        // kept its pressed element while pointer 0 ended.
        Assert.Equal(new[] { "Steer:PointerClick", "Drive:PointerClick" }, log.Where(e => e.EndsWith("Click")));
    }

    [Fact]
    public void UnhandledEventsBubbleToTheNearestAncestorThatHandlesThem()
    {
        int clicks = 0;
        Button? button = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            button = UiFactory.Button(UiKit.PlainCanvas().Transform, "Play", "Play");
            button.GetComponentInChildren<Text>()!.RaycastTarget = true; // the label is hit; the button above it handles the click
            button.OnClick.AddListener(() => clicks++);
        });
        Text label = button!.GetComponentInChildren<Text>()!;
        // The raycast returns the label, not the button, which proves that the click below reaches
        // the button only by going up the hierarchy.
        Assert.Equal(label.SceneObject, engine.Ui.Raycast(label.RectTransform.ScreenRect.Center));
        UiKit.Click(engine, label);
        Assert.Equal(1, clicks);
    }
}
