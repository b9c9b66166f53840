namespace Vantor.Engine.Physics;

/// <summary>Local axis along which a capsule or cylinder collider runs.</summary>
public enum ShapeAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
