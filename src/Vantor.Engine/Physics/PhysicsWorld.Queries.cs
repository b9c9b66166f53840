using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayMask;
    private RigidBody? rayIgnore;

    /// <summary>
    /// Casts a ray against the solid colliders of the world (and triggers when <paramref name="hitTriggers"/>) on
    /// the layers in <paramref name="layerMask"/>; the nearest hit wins. Triangle meshes are hit from their front
    /// side only. A ray starting inside a shape hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        Vector3 dir = Mathx.Normalized(direction);
        if (dir == Vector3.Zero || !PhysicsMath.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        bool found = CastRay(origin, dir, maxDistance, layerMask, null, out Collider? collider, out Vector3 normal, out float distance);
        if (hitTriggers)
        {
            foreach (Collider t in triggers)
            {
                if (t.triggerShape is not RigidBodyShape shape || (layerMask & LayerBit(t)) == 0)
                {
                    continue;
                }
                JQuaternion orientation = t.Transform.Rotation;
                JVector position = t.Transform.Position;
                if (NarrowPhase.RayCast(shape, orientation, position, origin, dir, out float lambda, out JVector n) &&
                    lambda <= maxDistance && (!found || lambda < distance))
                {
                    found = true;
                    collider = t;
                    normal = n;
                    distance = lambda;
                }
            }
        }
        if (!found || collider is null)
        {
            return false;
        }
        hit = new RaycastHit(origin + (dir * distance), Mathx.Normalized(normal), distance, collider);
        return true;
    }

    /// <summary>True when the ray hits anything solid on the given layers within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Nearest solid hit along a unit direction, skipping one body (the caster's own).</summary>
    internal bool CastRay(Vector3 origin, Vector3 unitDirection, float maxDistance, int layerMask, RigidBody? ignore,
        out Collider? collider, out Vector3 normal, out float distance)
    {
        rayMask = layerMask;
        rayIgnore = ignore;
        bool hit;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            hit = world.DynamicTree.RayCast(origin, unitDirection, rayPre, null, out proxy, out n, out lambda);
        }
        else
        {
            hit = world.DynamicTree.RayCast(origin, unitDirection, maxDistance, rayPre, null, out proxy, out n, out lambda);
        }
        rayIgnore = null;
        collider = null;
        normal = n;
        distance = lambda;
        return hit && proxy is RigidBodyShape shape && owners.TryGetValue(shape, out collider);
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody != rayIgnore && owners.TryGetValue(shape, out Collider? c) &&
        (rayMask & LayerBit(c)) != 0;

    private static int LayerBit(Collider c) => 1 << (c.SceneObject.Layer & 31);
}
