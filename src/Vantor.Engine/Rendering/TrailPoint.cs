using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>A recorded point of a trail: where it was, the object's up axis there (the ribbon lies across it) and when (scaled seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, Vector3 Up, double Time);
