using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>
/// One element of a canvas as the host draws it, resolved for the current screen: its rectangle in pixels, its
/// colour (tint of its control's state and canvas-group opacity included), and what it shows.
/// </summary>
public readonly record struct UiDrawItem
{
    public required UiDrawKind Kind { get; init; }

    /// <summary>The component drawn (a <see cref="UI.Text"/>, <see cref="UI.Image"/> or <see cref="UI.RawImage"/>).</summary>
    public required Graphic Graphic { get; init; }

    /// <summary>The root canvas the element belongs to.</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>Pixels, origin bottom-left, y up (the space of pointer positions).</summary>
    public required Rect ScreenRect { get; init; }

    /// <summary>Pixels, origin top-left, y down (the space of most drawing libraries).</summary>
    public required Rect DrawRect { get; init; }

    /// <summary>Final colour: the graphic's colour times its control's tint, with alpha times <see cref="Opacity"/>.</summary>
    public required Vector4 Color { get; init; }

    /// <summary>Product of the canvas groups' opacities above the element.</summary>
    public required float Opacity { get; init; }

    /// <summary>Text content (text items), else null. Lines break at "\n"; ignore "\r".</summary>
    public string? Text { get; init; }

    /// <summary>Font size in pixels (text items).</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>Index of the caret in <see cref="Text"/> while it shows a focused input field; -1 otherwise.</summary>
    public int Caret { get; init; }

    /// <summary>The picture (images), or null.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Part of the picture shown (0..1, origin top-left).</summary>
    public Rect UvRect { get; init; }

    public bool PreserveAspect { get; init; }

    /// <summary>Outline colour when the object has an enabled outline effect.</summary>
    public Vector4? OutlineColor { get; init; }

    /// <summary>Outline offset in pixels (y up).</summary>
    public Vector2 OutlineDistance { get; init; }

    /// <summary>Whether this element catches pointer events (raycast target on a screen canvas, not let through by a group).</summary>
    public bool ReceivesPointer { get; init; }
}
