using System.Numerics;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>A text label. It is measured through the engine's font metrics (the host's font, or a fixed-width fallback).</summary>
public sealed class Text : Graphic
{
    private string text = string.Empty;
    private int fontSize = 14;

    /// <summary>The content; null is stored as empty. Lines break at "\n" (a "\r" before it is not drawn).</summary>
    public string Content
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Size in canvas units (pixels times the canvas scale on screen); at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the content needs at <see cref="FontSize"/>, in canvas units.</summary>
    public Vector2 PreferredSize => MetricsFor(this).Measure(text, fontSize);

    public float PreferredWidth => PreferredSize.X;

    public float PreferredHeight => PreferredSize.Y;

    internal static IFontMetrics MetricsFor(Text t) =>
        t.SceneObject?.Engine?.Ui.FontMetrics ?? FixedWidthFontMetrics.Default;

    public override string ToString() => $"{SceneObject?.Name} (Text \"{text}\")";
}
