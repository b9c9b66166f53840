using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>
/// One element drawn by the GUI pass, with everything resolved: the rectangle in GUI coordinates (pixels,
/// origin top-left, y down), the text, the skin and style it came from, the font size, alignment, padding,
/// the text colour (style colour times content colour times GUI colour) and the background colour.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind,
    Rect Rect,
    string Text,
    string SkinName,
    string StyleName,
    int FontSize,
    TextAnchor Alignment,
    Padding Padding,
    Vector4 TextColor,
    Vector4 BackgroundColor);
