using Vantor.Engine.Scenes;
using System.Numerics;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>How the immediate-mode GUI draws one kind of element: font size, alignment, padding and colours.</summary>
[SharedByCopies]
public sealed class GuiStyle
{
    private int fontSize;

    public GuiStyle(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Font size in pixels; 0 uses the skin's default size.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public Padding Padding { get; set; }

    public Vector4 TextColor { get; set; } = Vector4.One;

    /// <summary>Background colour of a box; fully transparent draws no background.</summary>
    public Vector4 Background { get; set; }

    /// <summary>The skin this style belongs to (for the default font size and the drawer).</summary>
    public GuiSkin? Skin { get; internal set; }

    /// <summary>The size actually used: <see cref="FontSize"/>, or the skin's default when it is 0.</summary>
    public int EffectiveFontSize => fontSize > 0 ? fontSize : Skin?.DefaultFontSize ?? GuiSkin.StandardFontSize;

    /// <summary>Width and height this style needs to show <paramref name="text"/>: the measured text plus the padding.</summary>
    public Vector2 CalcSize(string text)
    {
        IFontMetrics metrics = GameEngine.TryCurrent?.Ui.FontMetrics ?? FixedWidthFontMetrics.Default;
        Vector2 measured = metrics.Measure(text ?? string.Empty, EffectiveFontSize);
        return new Vector2(measured.X + Padding.Horizontal, measured.Y + Padding.Vertical);
    }
}
