using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>An outline the host draws around the text or image on the same object; destroy the component to remove it.</summary>
public sealed class Outline : Behaviour
{
    public Vector4 EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the outline copies in canvas units (x and y).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
}
