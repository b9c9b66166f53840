using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Input;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Ui;

/// <summary>
/// Mouse, touch points, keys and typed characters into the UI's event queues. Positions are flipped to the UI's
/// pixels with the origin at the bottom-left.
/// </summary>
internal sealed class UiInput
{
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> seen = new();
    private Vector2 lastMouse = new(float.NaN);
    private bool lastPressed;
    private MouseClickLatch? clicks;
    private bool latchTried;

    public void Feed(UiSystem ui, IReadOnlyList<Key> typed, int screenHeight, Logger logger)
    {
        if (!latchTried)
        {
            latchTried = true;
            clicks = MouseClickLatch.TryOpen(out string? reason);
            if (clicks is null)
            {
                logger.Warning($"Clicks shorter than a frame may be missed: {reason}.");
            }
        }
        Vector2 mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Read every frame: the latch holds a press until it is read.
        bool pressedSince = clicks?.LeftPressedSinceLastCall() ?? false;
        // A click shorter than a frame never shows as held; send its press and release both.
        bool tapped = !pressed && !lastPressed && pressedSince;
        var position = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (tapped)
        {
            ui.InjectMouse(position, true);
            ui.InjectMouse(position, false);
        }
        else if (position != lastMouse || pressed != lastPressed)
        {
            ui.InjectMouse(position, pressed);
        }
        lastMouse = position;
        lastPressed = pressed;
        FeedTouches(ui, mouse, pressed, screenHeight);
        foreach (Key key in typed)
        {
            ui.InjectKey(key);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                ui.InjectText(char.ConvertFromUtf32(c));
            }
        }
    }

    private void FeedTouches(UiSystem ui, Vector2 mouse, bool mousePressed, int screenHeight)
    {
        int count = Raylib.GetTouchPointCount();
        // The desktop backend reports a held mouse button as touch point 0; that one is the mouse already.
        if (count == 1 && mousePressed && Raylib.GetTouchPosition(0) == mouse)
        {
            count = 0;
        }
        seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 p = Raylib.GetTouchPosition(i);
            var position = new Vector2(p.X, screenHeight - p.Y);
            seen.Add(id);
            if (!touches.TryGetValue(id, out Vector2 last) || last != position)
            {
                ui.InjectPointer(id, position, true);
                touches[id] = position;
            }
        }
        foreach (int ended in touches.Keys.Where(id => !seen.Contains(id)).ToArray())
        {
            ui.InjectPointer(ended, touches[ended], false);
            touches.Remove(ended);
        }
    }
}
