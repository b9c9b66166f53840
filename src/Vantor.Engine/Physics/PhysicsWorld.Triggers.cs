using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The lists fix the order of reporting, while the key sets answer membership quickly; a pair
    /// must enter or leave both together.
    /// </summary>
    private List<(Collider A, Collider B)> currentPairs = new();
    private List<(Collider A, Collider B)> previousPairs = new();
    private HashSet<long> currentKeys = new();
    private HashSet<long> previousKeys = new();
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<Component> deliveryScratch = new();

    /// <summary>Overlapping pairs that involve a trigger, as of the last step.</summary>
    public int TriggerOverlapCount => currentPairs.Count;

    /// <summary>
    /// The triggers' own broad phase: a tree of their bounding boxes, so an overlap search costs about the logarithm
    /// of the number of triggers rather than all of them. Its pair bookkeeping is off: pairs are found by queries.
    /// </summary>
    private readonly DynamicTree triggerTree = new(static (_, _) => false);

    private void AddTrigger(Collider c)
    {
        c.colliderState.triggerIndex = triggers.Count;
        triggers.Add(c);
        c.colliderState.triggerFresh = true;
        if (c.colliderState.triggerShape is null)
        {
            return;
        }
        PlaceTrigger(c);
        if (IsFinite(c.colliderState.triggerBox))
        {
            c.colliderState.triggerProxy = new TriggerProxy(c) { WorldBoundingBox = c.colliderState.triggerBox };
            triggerTree.AddProxy(c.colliderState.triggerProxy, active: false);
        }
    }

    private void RemoveTrigger(Collider c)
    {
        if (c.colliderState.triggerProxy is not null)
        {
            triggerTree.RemoveProxy(c.colliderState.triggerProxy);
            c.colliderState.triggerProxy = null;
        }
        int i = c.colliderState.triggerIndex;
        if (i >= 0)
        {
            // Swap-remove: a level unloading thousands of canisters must not shift the list each time.
            Collider last = triggers[^1];
            triggers[i] = last;
            last.colliderState.triggerIndex = i;
            triggers.RemoveAt(triggers.Count - 1);
            c.colliderState.triggerIndex = -1;
        }
        c.colliderState.triggerShape = null;
    }

    private static void PlaceTrigger(Collider t)
    {
        t.colliderState.triggerPosition = t.Transform.Position;
        t.colliderState.triggerOrientation = t.Transform.Rotation;
        t.colliderState.triggerShape!.CalculateBoundingBox(t.colliderState.triggerOrientation, t.colliderState.triggerPosition, out t.colliderState.triggerBox);
    }

    private static bool IsFinite(in JBoundingBox box) =>
        PhysicsMath.IsFinite(box.Min) && PhysicsMath.IsFinite(box.Max);

    /// <summary>Brings the trigger's pose and tree entry up to date; true when it moved since the last step or is new.</summary>
    private bool RefreshTrigger(Collider t)
    {
        if (t.colliderState.triggerShape is not RigidBodyShape shape)
        {
            return false;
        }
        Vector3 position = t.Transform.Position;
        Quaternion rotation = t.Transform.Rotation;
        // A centred sphere turning in place (a spinning canister) covers the same space.
        bool turned = rotation != (Quaternion)t.colliderState.triggerOrientation && shape is not SphereShape;
        bool fresh = t.colliderState.triggerFresh;
        t.colliderState.triggerFresh = false;
        if (!fresh && position == (Vector3)t.colliderState.triggerPosition && !turned)
        {
            t.colliderState.triggerOrientation = rotation;
            return false;
        }
        PlaceTrigger(t);
        if (t.colliderState.triggerProxy is null)
        {
            if (IsFinite(t.colliderState.triggerBox))
            {
                t.colliderState.triggerProxy = new TriggerProxy(t) { WorldBoundingBox = t.colliderState.triggerBox };
                triggerTree.AddProxy(t.colliderState.triggerProxy, active: false);
            }
        }
        else if (IsFinite(t.colliderState.triggerBox))
        {
            t.colliderState.triggerProxy.WorldBoundingBox = t.colliderState.triggerBox;
            triggerTree.Update(t.colliderState.triggerProxy);
        }
        else
        {
            triggerTree.RemoveProxy(t.colliderState.triggerProxy);
            t.colliderState.triggerProxy = null;
        }
        return true;
    }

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
            t.colliderState.triggerMoved = RefreshTrigger(t);
        }

        // Trigger against trigger: always counts. Two triggers that both stayed put keep what they had; a trigger
        // that moved looks for its partners in the tree.
        foreach ((Collider a, Collider b) in previousPairs)
        {
            if (a.colliderState.triggerProxy is not null && b.colliderState.triggerProxy is not null && !a.colliderState.triggerMoved && !b.colliderState.triggerMoved &&
                a.colliderState.registered && b.colliderState.registered)
            {
                AddPair(a, b);
            }
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider a = triggers[i];
            if (!a.colliderState.triggerMoved || a.colliderState.triggerProxy is null || a.colliderState.triggerShape is not RigidBodyShape sa)
            {
                continue;
            }
            queryHits.Clear();
            triggerTree.Query(queryHits, a.colliderState.triggerBox);
            foreach (IDynamicTreeProxy proxy in queryHits)
            {
                Collider b = ((TriggerProxy)proxy).Collider;
                // A pair of two moved triggers is tested once, from the one registered first.
                if (b == a || (b.colliderState.triggerMoved && b.colliderState.order < a.colliderState.order) || b.colliderState.triggerShape is not RigidBodyShape sb ||
                    SameOwner(a, b) || JBoundingBox.Disjoint(a.colliderState.triggerBox, b.colliderState.triggerBox))
                {
                    continue;
                }
                if (NarrowPhase.Overlap(sa, sb, a.colliderState.triggerOrientation, b.colliderState.triggerOrientation, a.colliderState.triggerPosition, b.colliderState.triggerPosition))
                {
                    AddPair(a, b);
                }
            }
        }

        // Triggers carried by a rigid body against every solid collider around them.
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.colliderState.attached is null || t.colliderState.triggerShape is not RigidBodyShape st)
            {
                continue;
            }
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, t.colliderState.triggerBox);
            foreach (IDynamicTreeProxy proxy in queryHits)
            {
                if (proxy is not RigidBodyShape s || !owners.TryGetValue(s, out Collider? c) || c.colliderState.attached == t.colliderState.attached ||
                    currentKeys.Contains(Key(t, c)))
                {
                    continue;
                }
                RigidBody other = s.RigidBody;
                if (NarrowPhase.Overlap(st, s, t.colliderState.triggerOrientation, other.Orientation, t.colliderState.triggerPosition, other.Position))
                {
                    AddPair(t, c);
                }
            }
        }

        // Solid colliders of rigid bodies against the static triggers around them.
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            RigidBody? body = rb.state.body;
            if (body is null)
            {
                continue;
            }
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            foreach (Collider c in rb.state.colliders)
            {
                foreach (RigidBodyShape s in c.colliderState.shapes)
                {
                    s.CalculateBoundingBox(orientation, position, out JBoundingBox box);
                    queryHits.Clear();
                    triggerTree.Query(queryHits, box);
                    foreach (IDynamicTreeProxy proxy in queryHits)
                    {
                        Collider t = ((TriggerProxy)proxy).Collider;
                        if (t.colliderState.attached is not null || t.colliderState.triggerShape is not RigidBodyShape st ||
                            JBoundingBox.Disjoint(box, t.colliderState.triggerBox) || currentKeys.Contains(Key(t, c)))
                        {
                            continue;
                        }
                        if (NarrowPhase.Overlap(st, s, t.colliderState.triggerOrientation, orientation, t.colliderState.triggerPosition, position))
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
                if (!a.colliderState.registered || !b.colliderState.registered)
                {
                    currentKeys.Remove(key);
                    continue;
                }
                Deliver(a, b, enter: true);
                if (b.colliderState.registered)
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
        a.colliderState.attached is not null ? a.colliderState.attached == b.colliderState.attached : b.colliderState.attached is null && a.SceneObject == b.SceneObject;

    private static long Key(Collider a, Collider b)
    {
        long x = Math.Min(a.colliderState.order, b.colliderState.order), y = Math.Max(a.colliderState.order, b.colliderState.order);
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
        Rigidbody? rb = self.colliderState.attached ?? (self.IsDestroyed ? null : self.AttachedRigidbody);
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
