using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>Where a <see cref="ContactShadow"/> lies this frame.</summary>
public readonly record struct ShadowSpot(Vector3 Center, Vector3 Normal, Vector3 Forward, Vector2 Size, float Opacity);
