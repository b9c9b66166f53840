using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle. Colours are RGBA in 0..1 (<see cref="Vector4"/>: X red, Y green,
/// Z blue, W alpha), as everywhere in the engine. A graphic that is a raycast target catches the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint (images) or text colour.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether the pointer stops at this element (and goes to it or its ancestors) when over it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, added to the object if it has none.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The canvas this element belongs to, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;
}
