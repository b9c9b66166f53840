using System.Numerics;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>
/// The immediate-mode GUI, used from <c>OnGui</c>. Drawing calls only draw in the drawing pass (event
/// <see cref="GuiEventType.Repaint"/>); in the passes for queued events they do nothing. Skin and colours stay
/// as set for the rest of the pass and are reset at the start of each pass.
/// </summary>
public static class Gui
{
    private static UiSystem Ui => GameEngine.Current.Ui;

    /// <summary>The skin used by the drawing calls; setting null selects the default skin.</summary>
    public static GuiSkin Skin
    {
        get => Ui.GuiState.Skin;
        set => Ui.GuiState.Skin = value ?? Ui.GuiState.DefaultSkin;
    }

    /// <summary>Multiplies the text colour.</summary>
    public static Vector4 ContentColor
    {
        get => Ui.GuiState.ContentColor;
        set => Ui.GuiState.ContentColor = value;
    }

    /// <summary>Multiplies the background colour.</summary>
    public static Vector4 BackgroundColor
    {
        get => Ui.GuiState.BackgroundColor;
        set => Ui.GuiState.BackgroundColor = value;
    }

    /// <summary>Multiplies both text and background colours.</summary>
    public static Vector4 Color
    {
        get => Ui.GuiState.Color;
        set => Ui.GuiState.Color = value;
    }

    /// <summary>Draws a box with the skin's box style.</summary>
    public static void Box(Rect position, string text) => Box(position, text, Skin.Box);

    public static void Box(Rect position, string text, GuiStyle style) => Ui.GuiState.Draw(GuiDrawKind.Box, position, text, style);

    /// <summary>Draws text with the skin's label style.</summary>
    public static void Label(Rect position, string text) => Label(position, text, Skin.Label);

    public static void Label(Rect position, string text, GuiStyle style) => Ui.GuiState.Draw(GuiDrawKind.Label, position, text, style);
}
