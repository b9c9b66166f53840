namespace Vantor.Engine.UI;

/// <summary>A picture stretched over the rectangle, with the part of the picture to show.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture; null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the picture shown, in 0..1 picture coordinates (origin top-left).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
