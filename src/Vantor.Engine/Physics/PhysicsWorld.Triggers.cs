using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private List<(Collider A, Collider B)> currentPairs = new();
    private List<(Collider A, Collider B)> previousPairs = new();
    private HashSet<long> currentKeys = new();
    private HashSet<long> previousKeys = new();
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<Component> deliveryScratch = new();

    /// <summary>Overlapping pairs that involve a trigger, as of the last step.</summary>
    public int TriggerOverlapCount => currentPairs.Count;

    /// <summary>Finds this step's trigger overlaps, compares them with the last step's, and reports the changes.</summary>
    private void UpdateTriggers()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        currentPairs.Clear();
        currentKeys.Clear();

        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            t.triggerPosition = t.Transform.Position;
            t.triggerOrientation = t.Transform.Rotation;
            t.triggerShape?.CalculateBoundingBox(t.triggerOrientation, t.triggerPosition, out t.triggerBox);
        }

        // Trigger against trigger: always counts.
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider a = triggers[i];
            if (a.triggerShape is not RigidBodyShape sa)
            {
                continue;
            }
            for (int j = i + 1; j < triggers.Count; j++)
            {
                Collider b = triggers[j];
                if (b.triggerShape is not RigidBodyShape sb || SameOwner(a, b) ||
                    JBoundingBox.Disjoint(a.triggerBox, b.triggerBox))
                {
                    continue;
                }
                if (NarrowPhase.Overlap(sa, sb, a.triggerOrientation, b.triggerOrientation, a.triggerPosition, b.triggerPosition))
                {
                    AddPair(a, b);
                }
            }
        }

        // Triggers carried by a rigid body against every solid collider around them.
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.attached is null || t.triggerShape is not RigidBodyShape st)
            {
                continue;
            }
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, t.triggerBox);
            foreach (IDynamicTreeProxy proxy in queryHits)
            {
                if (proxy is not RigidBodyShape s || !owners.TryGetValue(s, out Collider? c) || c.attached == t.attached ||
                    currentKeys.Contains(Key(t, c)))
                {
                    continue;
                }
                RigidBody other = s.RigidBody;
                if (NarrowPhase.Overlap(st, s, t.triggerOrientation, other.Orientation, t.triggerPosition, other.Position))
                {
                    AddPair(t, c);
                }
            }
        }

        // Solid colliders of rigid bodies against static triggers.
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            RigidBody? body = rb.body;
            if (body is null)
            {
                continue;
            }
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            foreach (Collider c in rb.colliders)
            {
                foreach (RigidBodyShape s in c.shapes)
                {
                    s.CalculateBoundingBox(orientation, position, out JBoundingBox box);
                    for (int k = 0; k < triggers.Count; k++)
                    {
                        Collider t = triggers[k];
                        if (t.attached is not null || t.triggerShape is not RigidBodyShape st ||
                            JBoundingBox.Disjoint(box, t.triggerBox) || currentKeys.Contains(Key(t, c)))
                        {
                            continue;
                        }
                        if (NarrowPhase.Overlap(st, s, t.triggerOrientation, orientation, t.triggerPosition, position))
                        {
                            AddPair(t, c);
                        }
                    }
                }
            }
        }

        // Report: first what ended, then what began, each in a fixed order.
        foreach ((Collider a, Collider b) in previousPairs)
        {
            if (!currentKeys.Contains(Key(a, b)))
            {
                Deliver(a, b, enter: false);
                Deliver(b, a, enter: false);
            }
        }
        // An enter whose collider a callback of this step already switched off is dropped with its pair, so a
        // canister collected through one of a car's colliders is not collected again through another.
        int kept = 0;
        for (int i = 0; i < currentPairs.Count; i++)
        {
            (Collider a, Collider b) = currentPairs[i];
            long key = Key(a, b);
            if (!previousKeys.Contains(key))
            {
                if (!a.registered || !b.registered)
                {
                    currentKeys.Remove(key);
                    continue;
                }
                Deliver(a, b, enter: true);
                if (b.registered)
                {
                    Deliver(b, a, enter: true);
                }
            }
            currentPairs[kept++] = (a, b);
        }
        currentPairs.RemoveRange(kept, currentPairs.Count - kept);
    }

    /// <summary>True when a collider currently overlaps another through a trigger (either may be the trigger).</summary>
    public bool IsOverlapping(Collider a, Collider b) => currentKeys.Contains(Key(a, b));

    private static bool SameOwner(Collider a, Collider b) =>
        a.attached is not null ? a.attached == b.attached : b.attached is null && a.SceneObject == b.SceneObject;

    private static long Key(Collider a, Collider b)
    {
        long x = Math.Min(a.order, b.order), y = Math.Max(a.order, b.order);
        return (x << 32) | y;
    }

    private void AddPair(Collider a, Collider b)
    {
        if (currentKeys.Add(Key(a, b)))
        {
            currentPairs.Add((a, b));
        }
    }

    /// <summary>Calls the trigger callback on the live behaviours of <paramref name="self"/>'s object and of its rigid body's object.</summary>
    private void Deliver(Collider self, Collider other, bool enter)
    {
        DeliverTo(self.SceneObject, other, enter);
        Rigidbody? rb = self.attached ?? (self.IsDestroyed ? null : self.AttachedRigidbody);
        if (rb is not null && rb.SceneObject != self.SceneObject)
        {
            DeliverTo(rb.SceneObject, other, enter);
        }
    }

    private void DeliverTo(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        int start = deliveryScratch.Count;
        deliveryScratch.AddRange(obj.components);
        int end = deliveryScratch.Count;
        for (int i = start; i < end; i++)
        {
            if (deliveryScratch[i] is Behaviour behaviour && behaviour.IsLive)
            {
                if (enter)
                {
                    engine.Objects.Call(behaviour, c => ((Behaviour)c).InvokeTriggerEnter(other), "trigger enter");
                }
                else
                {
                    engine.Objects.Call(behaviour, c => ((Behaviour)c).InvokeTriggerExit(other), "trigger exit");
                }
            }
        }
        deliveryScratch.RemoveRange(start, end - start);
    }
}
