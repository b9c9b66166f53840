/*
 * Checks how canvas scaling, anchors and layout groups turn into rectangles. Each test builds its
 * objects inside the scene callback of TestEngine.WithScene, keeps them in captured locals, and
 * reads the resolved rectangles afterwards. The scaler tests read right after SetScreenSize, while
 * the layout group tests run engine.Step first so that the group has placed its children.
 * Rectangles have their origin at the bottom-left with y pointing up, so a list that fills from
 * the top has falling y values.
 */
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference size is 800x600. A 1600x600 screen has the ratios 1600/800 = 2 and 600/600 =
    /// 1, so match 0 gives 2, match 1 gives 1, and 0.5 gives their geometric mean, sqrt(2 * 1) =
    /// 1.41421356.
    /// </summary>
    [Theory]
    [InlineData(1600, 600, 0f, 2f)] // follows the width
    [InlineData(1600, 600, 1f, 1f)] // follows the height
    [InlineData(400, 1200, 0f, 0.5f)]
    [InlineData(400, 1200, 1f, 2f)]
    [InlineData(1600, 600, 0.5f, 1.41421356f)] // between: a logarithmic blend
    public void ScalerAndAnchorsResolveForTheScreenSize(int width, int height, float match, float scale)
    {
        RectTransform? topRight = null, stretched = null, scaled = null, root = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiFactory.Canvas("Canvas", new Vector2(800, 600), match);
            root = canvas.GetComponent<RectTransform>();
            topRight = UiFactory.Element(canvas.Transform, "TopRight")
                .Place(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
            stretched = UiFactory.Element(canvas.Transform, "Stretched")
                .SetAnchors(Vector2.Zero, Vector2.One, new Vector2(20, 30), new Vector2(-40, -50));
            scaled = UiFactory.Element(canvas.Transform, "Scaled")
                .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            // The scale works about the centred pivot, so 200x100 units become 400x200 and reach
            // 200 and 100 units to each side of the screen centre.
            scaled.Transform.LocalScale = new Vector3(2, 2, 1);
        });
        engine.Ui.SetScreenSize(width, height);
        // The canvas size in its own units. For 1600x600 at scale 2 it is 800x300, and multiplying
        // by the scale again gives screen pixels.
        float cw = width / scale, ch = height / scale;

        Assert.Equal(scale, root!.GetComponent<Canvas>()!.CurrentScale, 4);
        AssertRect(new Rect(0, 0, cw, ch), root.Rect);
        // The element's top-right corner sits 10 units inside the canvas corner, so its origin is
        // cw - 10 - 100 and ch - 10 - 50. At 1600x600 and scale 2 that is pixel (1380, 480) with
        // size 200x100.
        AssertRect(new Rect(scale * (cw - 110), scale * (ch - 60), 100 * scale, 50 * scale), topRight!.ScreenRect);
        // The two offsets move opposite corners: the left edge by 20 and the right by -40 take 60
        // off the width, and 30 and -50 take 80 off the height.
        AssertRect(new Rect(20 * scale, 30 * scale, (cw - 60) * scale, (ch - 80) * scale), stretched!.ScreenRect);
        AssertRect(new Rect(width / 2f - 200 * scale, height / 2f - 100 * scale, 400 * scale, 200 * scale), scaled!.ScreenRect);
        // CanvasRect stays in canvas units, so the same element is expected here without the scale
        // factor.
        AssertRect(new Rect(cw - 110, ch - 60, 100, 50), topRight.CanvasRect);
    }

    [Fact]
    public void ScalerSurvivesAMinimisedWindowAndChangesFollowAtOnce()
    {
        RectTransform? element = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiFactory.Canvas("Canvas", new Vector2(800, 600), 0f);
            element = UiFactory.Element(canvas.Transform, "E").Stretch();
        });
        engine.Ui.SetScreenSize(0, 0);
        // A 0x0 screen has a plain ratio of 0, and dividing the screen size by that would give 0/0
        // = NaN. The width has to stay finite so that the next real size can be laid out normally.
        Assert.True(float.IsFinite(element!.ScreenRect.Width));
        engine.Ui.SetScreenSize(1600, 1200);
        AssertRect(new Rect(0, 0, 1600, 1200), element.ScreenRect);
        element.GetComponentInParent<CanvasScaler>()!.MatchWidthOrHeight = 1f; // a HUD-scale slider writes this
        // Read with no engine step after the change: the height ratio 1200/600 gives 2.
        Assert.Equal(2f, element.GetComponentInParent<Canvas>()!.CurrentScale);
    }

    [Fact]
    public void VerticalGroupStacksActiveChildrenWithPaddingSpacingAndAlignment()
    {
        VerticalLayoutGroup? group = null;
        RectTransform[] children = Array.Empty<RectTransform>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            RectTransform container = UiFactory.Element(canvas.Transform, "List")
                .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 400));
            group = container.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = Padding.All(10);
            group.Spacing = 5;
            group.ChildAlignment = TextAnchor.UpperCenter;
            children = new[] { 50f, 70f, 40f }.Select((h, i) => UiFactory.Element(container.Transform, "Row" + i, new Vector2(100, h))).ToArray();
            children[1].SceneObject.SetActive(false); // a hidden entry leaves no gap
        });
        engine.Step();
        // Stacking starts at the top: 400 - 10 padding - 50 height = 340, and the centred x is
        // (200 - 100) / 2 = 50. The third row follows directly at 340 - 5 - 40 = 295 because the
        // second is inactive.
        AssertRect(new Rect(50, 340, 100, 50), children[0].ScreenRect);
        AssertRect(new Rect(50, 295, 100, 40), children[2].ScreenRect);

        group!.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        children[1].SceneObject.SetActive(true);
        engine.Step();
        // The group now sets the widths, so each row fills 200 - 2 * 10 = 180. With the second row
        // back, y runs 340, then 340 - 5 - 70 = 265, then 265 - 5 - 40 = 220.
        AssertRect(new Rect(10, 340, 180, 50), children[0].ScreenRect);
        AssertRect(new Rect(10, 265, 180, 70), children[1].ScreenRect);
        AssertRect(new Rect(10, 220, 180, 40), children[2].ScreenRect);
    }

    [Fact]
    public void GridFillsRowsAndInstantiatedEntriesJoinInSiblingOrder()
    {
        RectTransform? container = null;
        SceneObject? template = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            container = UiFactory.Element(canvas.Transform, "Levels").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 400));
            GridLayoutGroup grid = container.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(50, 50);
            grid.Spacing = new Vector2(10, 10);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 2;
        });
        engine.Templates.Register("LevelButton", () => UiFactory.Button(null, "LevelButton", "L").SceneObject);
        template = engine.Templates.Load("LevelButton")!;
        var buttons = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            SceneObject button = SceneObject.Instantiate(template);
            button.Transform.SetParent(container!.Transform, true);
            // Resets whatever scale the reparenting left behind, so that the cells can be compared
            // at 50x50 pixels.
            button.Transform.LocalScale = Vector3.One;
            buttons.Add(button);
        }
        engine.Step();
        for (int i = 0; i < 5; i++)
        {
            // Cell size plus spacing gives a pitch of 60. The integer division i / 2 is the row
            // and i % 2 the column, so entry 3 lands at x = 60, y = 400 - 50 - 60 = 290.
            AssertRect(new Rect(i % 2 * 60, 400 - 50 - i / 2 * 60, 50, 50), RectTransform.Of(buttons[i]).ScreenRect);
        }
    }

    /// <summary>
    /// Compares each component to two decimals, which absorbs float rounding from the scale
    /// arithmetic.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
