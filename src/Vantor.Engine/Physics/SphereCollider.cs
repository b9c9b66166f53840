/*
 * Supplies one Jitter sphere as the collider's shape, sized from radius and scale; setting the
 * radius calls for a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            Rebuild();
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 a = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; zero radius or scale still gives 0.001.
        float r = MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f);
        // The signed scale mirrors the centre too.
        into.Add(Offset(new SphereShape(r), Center * scale));
    }
}
