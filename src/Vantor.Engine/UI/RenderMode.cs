namespace Vantor.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over the whole screen, after the 3D scene; receives pointer events.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel placed by the canvas object's transform in the 3D scene (world labels); no pointer events.</summary>
    WorldSpace,
}
