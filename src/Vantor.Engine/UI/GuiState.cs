/*
 * Holds the settings that GUI draws share and turns each draw request into a command for the
 * drawer. A skin or tint stays in force for later draws until it is set again or ResetForPass
 * restores the defaults, which leaves Drawer and Drawing alone. Draw multiplies the style's
 * colours by the tints current at the call.
 */
using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>The engine's immediate-mode GUI state: current skin and colours, and the drawer of the drawing pass.</summary>
internal sealed class GuiState
{
    public GuiSkin DefaultSkin { get; } = new();

    public GuiSkin Skin { get; set; }

    public Vector4 ContentColor { get; set; } = Vector4.One;

    public Vector4 BackgroundColor { get; set; } = Vector4.One;

    public Vector4 Color { get; set; } = Vector4.One;

    public IGuiDrawer Drawer { get; set; } = NullGuiDrawer.Instance;

    /// <summary>True during the drawing pass.</summary>
    public bool Drawing { get; set; }

    public GuiState()
    {
        Skin = DefaultSkin;
    }

    public void ResetForPass()
    {
        Skin = DefaultSkin;
        ContentColor = Vector4.One;
        BackgroundColor = Vector4.One;
        Color = Vector4.One;
    }

    public void Draw(GuiDrawKind kind, Rect position, string text, GuiStyle style)
    {
        // Outside the drawing pass the call ends before the style check, so a null style throws
        // only while drawing.
        if (!Drawing)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(style);
        var command = new GuiDrawCommand(kind, position, text ?? string.Empty, style.Skin?.Name ?? Skin.Name, style.Name,
            style.EffectiveFontSize, style.Alignment, style.Padding, style.TextColor * ContentColor * Color,
            style.Background * BackgroundColor * Color);
        Drawer.Draw(command);
    }
}
