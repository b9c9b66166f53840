using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>What merged geometry must share to go into one draw: emission, texture and gloss (colour is per vertex).</summary>
internal readonly record struct SurfaceKey(Vector3 Emission, string Texture, float Gloss);
