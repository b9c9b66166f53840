/*
 * Immutable set of four RGBA multipliers, one of which For picks by selection state.
 */
using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>Tints a control multiplies into its target graphic in each <see cref="SelectionState"/>.</summary>
public readonly record struct ColorBlock(Vector4 Normal, Vector4 Highlighted, Vector4 Pressed, Vector4 Disabled)
{
    /// <summary>
    /// Normal is all ones, leaving the graphic's colour unchanged; default(ColorBlock) is all zeros
    /// instead.
    /// </summary>
    public static ColorBlock Default { get; } = new(
        Vector4.One,
        new Vector4(0.96f, 0.96f, 0.96f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// Any state not listed, even an undefined value, falls back to Normal.
    /// </summary>
    public Vector4 For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
