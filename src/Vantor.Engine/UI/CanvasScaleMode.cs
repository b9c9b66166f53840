namespace Vantor.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into the canvas' scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow a reference resolution, scaled to the screen.</summary>
    ScaleWithScreenSize,
}
