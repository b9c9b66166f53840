using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// One pointer (the mouse or a touch point) as the event system sees it. Positions are screen pixels with the
/// origin at the bottom-left and y up. The same object is passed to every event of the pointer, so copy what
/// you need to keep.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary><see cref="PointerSample.MouseId"/> for the mouse, 0 and up for touch points.</summary>
    public int PointerId { get; }

    /// <summary>Current position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since this pointer's previous event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Presses in quick succession on the same object, counting this one.</summary>
    public int ClickCount { get; set; }

    /// <summary>The object that received the press (down, up, click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer, or null.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>The element hit when the press began.</summary>
    public SceneObject? PressHit { get; internal set; }

    public bool IsPointerMoving => Delta != Vector2.Zero;

    public override string ToString() =>
        $"Pointer {PointerId} at {Position} (press {PressPosition}, delta {Delta}{(Dragging ? ", dragging" : "")})";
}
