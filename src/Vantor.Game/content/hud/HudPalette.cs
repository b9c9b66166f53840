/*
 * Holds the HUD's colours as shared, read-only RGBA vectors. Hex entries pass through
 * Palette.FromHex and, where they are partly transparent, through WithAlpha; the rest are written
 * directly as components in 0..1.
 */
using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Content;

/// <summary>The controls' colours: warm cream, brass and oxblood on smoked glass, like an old dashboard.</summary>
public static class HudPalette
{
    public static readonly Vector4 Cream = Palette.FromHex("#f4ecd8");
    public static readonly Vector4 Ink = Palette.FromHex("#2a2420");
    public static readonly Vector4 Steer = WithAlpha(Palette.FromHex("#d8cdb4"), 0.8f);
    public static readonly Vector4 Throttle = WithAlpha(Palette.FromHex("#6fae5a"), 0.85f);
    public static readonly Vector4 Brake = WithAlpha(Palette.FromHex("#b8483c"), 0.85f);
    public static readonly Vector4 Jets = WithAlpha(Palette.FromHex("#f0a030"), 0.9f);
    public static readonly Vector4 Handbrake = WithAlpha(Palette.FromHex("#8a7d6b"), 0.85f);
    public static readonly Vector4 AirBrake = WithAlpha(Palette.FromHex("#5a88b0"), 0.85f);
    public static readonly Vector4 Small = WithAlpha(Palette.FromHex("#3a332d"), 0.75f);
    public static readonly Vector4 Zone = new(1f, 0.96f, 0.88f, 0.06f);
    public static readonly Vector4 Overlay = new(0.06f, 0.05f, 0.04f, 0.86f);
    public static readonly Vector4 Card = WithAlpha(Palette.FromHex("#3a332d"), 0.95f);
    public static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Replaces only W, the alpha, in a copy, so the vector passed in keeps its value: (1, 0.5, 0,
    /// 1) with 0.8 gives (1, 0.5, 0, 0.8).
    /// </summary>
    public static Vector4 WithAlpha(Vector4 colour, float alpha) => colour with { W = alpha };
}
