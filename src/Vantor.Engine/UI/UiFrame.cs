using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>A resolved element: its own rectangle in local units and how local units map to screen pixels.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Rect LocalRect, float CanvasScale)
{
    /// <summary>The local rectangle in screen pixels (bottom-left origin, y up), never with a negative size.</summary>
    public Rect ScreenRect => new Rect(Origin.X + Scale.X * LocalRect.X, Origin.Y + Scale.Y * LocalRect.Y,
        Scale.X * LocalRect.Width, Scale.Y * LocalRect.Height).Normalized();

    /// <summary>Local units to pixels along x (for sizes such as font sizes and outline distances).</summary>
    public float PixelsPerUnit => MathF.Abs(Scale.Y);
}
