using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
/// <remarks>
/// Screen rectangles of canvas elements have their origin at the bottom-left of the screen with y up; rectangles of
/// the immediate-mode GUI have their origin at the top-left with y down. The type itself does not care.
/// </remarks>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The same rectangle with a negative width or height turned into a positive one.</summary>
    public Rect Normalized()
    {
        float x = Width < 0f ? X + Width : X;
        float y = Height < 0f ? Y + Height : Y;
        return new Rect(x, y, MathF.Abs(Width), MathF.Abs(Height));
    }

    /// <summary>Mirrors the rectangle vertically inside a space of the given height (bottom-left origin to top-left and back).</summary>
    public Rect FlipY(float spaceHeight) => new(X, spaceHeight - Y - Height, Width, Height);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
