using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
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
                if (t.colliderState.triggerShape is not RigidBodyShape shape || (layerMask & LayerBit(t)) == 0)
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

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// against the solid colliders on the layers in <paramref name="layerMask"/>, skipping the colliders of
    /// <paramref name="ignore"/>; the first hit wins. <see cref="RaycastHit.Distance"/> is how far the centre travels
    /// before touching (0 when the sphere starts inside something), <see cref="RaycastHit.Point"/> the touched point.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, Rigidbody? ignore = null)
    {
        hit = default;
        Vector3 dir = Mathx.Normalized(direction);
        if (dir == Vector3.Zero || !PhysicsMath.IsFinite(origin) || !(radius > 0f) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        rayMask = layerMask;
        rayIgnore = ignore?.state.body;
        JVector from = origin, along = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, from, along, sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector point, out JVector normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(radius, from, along, maxDistance, sweepPre, null, out proxy, out _, out point, out normal, out lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !owners.TryGetValue(shape, out Collider? collider))
        {
            return false;
        }
        // The sweep's normal points into the hit shape; the hit reports the surface's, as a ray cast does.
        hit = new RaycastHit(point, -Mathx.Normalized(normal), lambda, collider);
        return true;
    }

    /// <summary>True when a sphere at <paramref name="position"/> touches or lies inside a solid collider on the given layers.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, Rigidbody? ignore = null)
    {
        if (!PhysicsMath.IsFinite(position) || !(radius > 0f))
        {
            return false;
        }
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        var candidates = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector at = position;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || !owners.TryGetValue(shape, out Collider? c) || (layerMask & LayerBit(c)) == 0 ||
                (ignore is not null && shape.RigidBody == ignore.state.body))
            {
                continue;
            }
            RigidBody body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, at, body.Position))
            {
                return true;
            }
        }
        return false;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody != rayIgnore && owners.TryGetValue(shape, out Collider? c) &&
        (rayMask & LayerBit(c)) != 0;

    private static int LayerBit(Collider c) => 1 << (c.SceneObject.Layer & 31);
}
