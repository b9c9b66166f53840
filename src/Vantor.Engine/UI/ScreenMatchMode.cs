namespace Vantor.Engine.UI;

/// <summary>Which screen side a scaler follows when the screen's aspect differs from the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between following the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas never becomes smaller than the reference resolution.</summary>
    Expand,

    /// <summary>The canvas never becomes larger than the reference resolution.</summary>
    Shrink,
}
