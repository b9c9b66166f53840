/*
 * Tests the per-frame GUI pass, in which OnGui handlers see queued input before text fields do and
 * then draw. Tests queue text and keys through the Inject methods, and nothing happens to them
 * until Step runs the pass. NameFilter alters or replaces the current event on its way to the
 * field, and Label notes the type of each pass and draws a box. GuiEvent.Current is the shared
 * point between engine and handlers, and it is set only during the pass.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class GuiPassTests
{
    [Fact]
    public void InputFieldTakesCharactersAfterGuiHandlersReplacedThemAndReportsTheEndOfTheEdit()
    {
        InputField? field = null;
        NameFilter? filter = null;
        var ended = new List<string>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            field = UiFactory.InputField(canvas.Transform, "PlayerName", "Enter name");
            field.OnEndEdit.AddListener(ended.Add);
            filter = new SceneObject("Filter").AddComponent<NameFilter>();
            filter.field = field;
        });
        engine.Step();
        UiKit.Click(engine, field!.SceneObject);
        Assert.True(field.IsFocused);

        // Each character becomes an event of its own, and keys keep their place between them. All
        // ten events are handled in the one Step below.
        engine.Ui.InjectText("An n#7");
        engine.Ui.InjectKey(Key.Backspace);
        engine.Ui.InjectText("é!x");
        engine.Step();
        Assert.Equal("Annx", field.Text); // the space, '#', 'é' and '!' never reach the field; backspace took the 7
        Assert.Equal("Annx", field.TextComponent!.Content);
        Assert.False(field.Placeholder!.Enabled);
        // Typing alone does not report an end of edit; only Enter, Escape or a press elsewhere
        // does so in these tests.
        Assert.Empty(ended);
        // Every handler saw each event before the field did.
        Assert.Equal("A|n|' '|n|#|7|Backspace|é|!|x", string.Join("|", filter!.seen));

        filter!.upperCaseQ = true; // a handler may also put another event in place of the current one
        engine.Ui.InjectText("q");
        engine.Step();
        Assert.Equal("AnnxQ", field.Text);

        engine.Ui.InjectKey(Key.Enter);
        engine.Step();
        // Enter reports the text once and takes the focus away, so the later "zz" finds no field
        // to go to.
        Assert.Equal(new[] { "AnnxQ" }, ended);
        Assert.False(field.IsFocused);

        engine.Ui.InjectText("zz"); // not focused: nothing is typed
        engine.Step();
        Assert.Equal("AnnxQ", field.Text);
    }

    [Fact]
    public void PressElsewhereEndsTheEditBeforeThatControlReactsAndEscapeRestores()
    {
        InputField? field = null;
        Button? create = null;
        var order = new List<string>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            field = UiFactory.InputField(canvas.Transform, "RoomName");
            field.RectTransform.AnchoredPosition = new Vector2(0, 100);
            field.OnEndEdit.AddListener(t => order.Add("end:" + t));
            create = UiFactory.Button(canvas.Transform, "Create", "Create");
            create.OnClick.AddListener(() => order.Add("create"));
        });
        field!.Text = "Room 1234";
        UiKit.Click(engine, field.SceneObject);
        // Typed characters go after the existing text, so "Room 1234" becomes "Room 12345".
        engine.Ui.InjectText("5");
        engine.Step();
        UiKit.Click(engine, create!.SceneObject);
        // The order matters to a handler that reads the room name on click: the finished text has
        // to be reported first.
        Assert.Equal(new[] { "end:Room 12345", "create" }, order);

        order.Clear();
        UiKit.Click(engine, field.SceneObject);
        engine.Ui.InjectText("xyz");
        engine.Ui.InjectKey(Key.Escape);
        engine.Step();
        // Escape drops "xyz" and returns to the text held when the field got focus. The end of the
        // edit is still reported, with the restored text.
        Assert.Equal("Room 12345", field.Text);
        Assert.Equal(new[] { "end:Room 12345" }, order);
    }

    [Fact]
    public void GuiCallbacksRunOncePerQueuedEventAndOnceForDrawingWhichAloneRecords()
    {
        var recorder = new GuiCommandRecorder();
        Label? label = null;
        using GameEngine engine = TestEngine.WithScene(_ => label = new SceneObject("Car").AddComponent<Label>());
        engine.Ui.GuiDrawer = recorder;
        engine.Ui.SetScreenSize(800, 600);
        engine.Ui.FontMetrics = new FixedMetrics(new Vector2(80, 20));
        // Runs one frame and clears its notes, so the passes checked below come from the next
        // frame alone.
        engine.Step();
        label!.passes.Clear();

        engine.Ui.InjectKey(Key.A, 'a');
        engine.Ui.InjectKey(Key.B, 'b');
        engine.Step();
        // Two queued keys give two passes, followed by one for drawing. OnGui calls Gui.Box in all
        // three, yet one command is recorded, because only Repaint records.
        Assert.Equal(new[] { "KeyDown", "KeyDown", "Repaint" }, label.passes);

        // The label of an object at screen point (400, 300) on a 600-pixel-high screen: left 385, top 290.5, 80 x 20.
        GuiDrawCommand box = Assert.Single(recorder.Commands);
        Assert.Equal(GuiDrawKind.Box, box.Kind);
        Assert.Equal(new Rect(385f, 290.5f, 80f, 20f), box.Rect);
        Assert.Equal("Player Name", box.Text);
        Assert.Equal("LabelSkin", box.SkinName);
        Assert.Equal(10, box.FontSize);
        Assert.Equal(new Vector4(1, 0, 0, 1), box.TextColor);
        Assert.Null(GuiEvent.Current); // only inside the pass

        // Without the fresh start the list would now hold two boxes.
        engine.Step(); // each frame starts a fresh list
        Assert.Single(recorder.Commands);
    }

    /// <summary>Lets only ASCII letters and digits through to text fields; notes what it saw.</summary>
    private sealed class NameFilter : Behaviour
    {
        public readonly List<string> seen = new();
        public InputField? field;
        public bool upperCaseQ;

        protected override void OnGui()
        {
            // Not null here, because handlers run inside the pass. It is the same object the field
            // reads later, so changes to it carry over.
            GuiEvent e = GuiEvent.Current!;
            // OnGui also runs for Repaint, which must not show up in the notes.
            if (e.Type == GuiEventType.KeyDown)
            {
                // A key without a character is noted by its key name, such as Backspace, and a
                // space is put in quotes to stay visible in the joined string.
                seen.Add(e.Character == '\0' ? e.Key.ToString() : e.Character == ' ' ? "' '" : e.Character.ToString());
            }
            if (e.Character != '\0' && !char.IsAsciiLetterOrDigit(e.Character))
            {
                // Clears the character but leaves the event in place, so the field gets a key
                // press that types nothing.
                e.Character = '\0';
            }
            if (upperCaseQ && e.Character == 'q')
            {
                // Changing the local variable would not reach the field; the new event has to be
                // stored in Current.
                GuiEvent.Current = new GuiEvent(GuiEventType.KeyDown, Key.Q, 'Q');
            }
        }
    }

    /// <summary>A name box drawn over a point, as player labels do.</summary>
    private sealed class Label : Behaviour
    {
        public readonly List<string> passes = new();
        private readonly GuiSkin skin = new("LabelSkin");

        protected override void OnGui()
        {
            passes.Add(GuiEvent.Current!.Type.ToString());
            // Set before the font size below, because Gui.Skin.Box then means this skin's box
            // style and not that of another skin.
            Gui.Skin = skin;
            var p = new Vector2(400, 300);
            // Screen points count Y from the bottom and the GUI from the top, hence Height - Y. X
            // is 400 - 15 = 385 and Y is 600 - 300 - 10 = 290, to which the box adds OffsetY.
            var boxPosition = new Vector2(p.X + 150 * -0.1f, Screen.Height - p.Y + 20 * -0.5f);
            Gui.Skin.Box.FontSize = 10;
            Gui.ContentColor = new Vector4(1, 0, 0, 1);
            // Measured after the font size is set, as the size may depend on it. The result
            // includes the style's padding.
            Vector2 size = Gui.Skin.Box.CalcSize("Player Name");
            const float OffsetX = 0f, OffsetY = 0.5f;
            Gui.Box(new Rect(boxPosition.X + size.X * -0.5f * OffsetX, boxPosition.Y + OffsetY, size.X, size.Y), "Player Name");
        }
    }

    /// <summary>
    /// Reports one size whatever the text or font, so the expected rectangle does not depend on
    /// real fonts. For (80, 20) the text measures 72 x 12, and the padding brings it back to 80 x
    /// 20.
    /// </summary>
    private sealed class FixedMetrics(Vector2 size) : IFontMetrics
    {
        public Vector2 Measure(string text, float fontSize) => size - new Vector2(8, 8); // the box style pads 4 on each side
    }
}
