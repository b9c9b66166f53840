namespace Vantor.Engine.UI;

/// <summary>A coloured rectangle, optionally showing a picture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, or null for a plain coloured rectangle.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Draw the picture at its own aspect, centred and fitted inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
