/*
 * Runs the rigid-body simulation and keeps it in step with scene transforms. Colliders enter
 * through Register, which files each one as a wheel, a trigger, part of a rigid body or a static
 * body of its own; AddBody and RemoveBody re-file the colliders below them when a rigid body
 * appears or goes. Step then walks those lists in a fixed order: transforms flow into the bodies,
 * forces are applied, the solver runs, and poses flow back. The pose version stored with each body
 * or static collider tells an outside move from the world's own write-back. After disposal,
 * stepping and adding do nothing, while removal still tidies the lists.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Physics;

/// <summary>
/// The engine's physics world (one per engine, on Jitter2 in its deterministic solve mode). Each engine physics
/// step: kinematic bodies and moved static colliders follow their transforms, teleported bodies are placed,
/// wheels sense the ground and add their forces, accumulated forces become velocity changes, the world steps
/// (with substeps), body poses are written back to transforms, then trigger overlaps are compared with the last
/// step's and reported. Bodies never sleep, so forces and trigger overlaps always act in the step they belong to.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Layer mask that matches every layer.</summary>
    public const int AllLayers = ~0;

    private readonly GameEngine engine;
    internal readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly List<WheelCollider> wheels = new();
    /// <summary>
    /// Leads from a solver shape back to its collider. Shapes are entered when they are built and
    /// must be removed before they are dropped, or the map would keep pointing at dead shapes.
    /// </summary>
    internal readonly Dictionary<RigidBodyShape, Collider> owners = new();
    /// <summary>
    /// Shared buffer for BuildShapes, cleared before each use; its contents must not be relied on
    /// across calls.
    /// </summary>
    private readonly List<RigidBodyShape> scratchShapes = new();
    /// <summary>
    /// Starts at 1 because an order of 0 marks a collider that has not been numbered yet.
    /// </summary>
    private int nextOrder = 1;
    private bool disposed;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            SolverIterations = (6, 2),
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        rayPre = RayFilter;
        sweepPre = RayFilter;
        // The solver calls back during world.Step, so continuous accelerations are spread over the
        // substeps instead of landing at once.
        world.PreSubStep += OnSubstep;
        // Wraps the filter already installed, so the new filter is handed the previous one rather
        // than simply discarding it.
        world.NarrowPhaseFilter = new FacedHullFilter(world.NarrowPhaseFilter);
    }

    /// <summary>The physics world of the calling thread's engine.</summary>
    public static PhysicsWorld Current => GameEngine.Current.PhysicsWorld;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Solver substeps per physics step (default 4, that is 5 ms each at 50 Hz).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        // Out-of-range values are clamped: 0 becomes 1 and 100 becomes 32. The lower bound also
        // keeps the division by the substep count in ApplyGravityChanges valid.
        set => world.SubstepCount = Math.Clamp(value, 1, 32);
    }

    /// <summary>Lets the solver use the process-wide worker threads (off by default: small scenes run faster on one).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Moves of static colliders and kinematic bodies up to this speed (m/s) carry what rests on them; larger ones teleport.</summary>
    public float FollowMaxSpeed { get; set; } = 30f;

    /// <summary>Turns up to this rate (rad/s) carry what rests on the collider; faster ones teleport.</summary>
    public float FollowMaxAngularSpeed { get; set; } = 4f * MathF.PI;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Static (transform-following) colliders in the world.</summary>
    public int StaticColliderCount => statics.Count;

    public int TriggerCount => triggers.Count;

    public int WheelCount => wheels.Count;

    /// <summary>Steps the world has run.</summary>
    public long StepCount { get; private set; }

    internal Services.Logger Log => engine.Logger;

    /// <summary>One physics step of <paramref name="dt"/> seconds (the engine calls this after the behaviours' physics-step callbacks).</summary>
    internal void Step(float dt)
    {
        // NaN passes the "dt <= 0" test, so the finite check is needed too. A zero step would
        // divide by zero when Follow turns a move into a velocity.
        if (disposed || dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }
        // Must come first, so that wheels and forces work on bodies already at their new poses.
        FollowTransforms(dt);
        Vector3 gravity = Gravity;
        // The counts are per step, so they are cleared before any wheel senses.
        foreach (Rigidbody rb in bodies)
        {
            rb.state.groundedWheels = 0;
        }
        // Sensing and solving are separate passes: all wheels have sensed before the first one
        // solves, so no solve runs on a half-updated set of wheels.
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].Sense(this, dt);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].Solve(dt, gravity);
        }
        // Runs after the wheels, so forces they added to a body count in this same step.
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].ApplyPendingForces(dt);
        }
        ApplyGravityChanges(dt);
        world.Step(dt, MultiThreaded);
        StepCount++;
        // Poses go back to the transforms before triggers are compared, so overlaps are reported
        // with the scene already at its new poses.
        WriteBack();
        UpdateTriggers();
    }

    /// <summary>
    /// Makes a switch of UseGravity act in the coming step. DeltaVelocity is the gain per substep
    /// and still reflects the old setting, so one substep's share of gravity is added or cancelled.
    /// With 0.02 s, 4 substeps and 9.81 m/s², that share is 9.81 × 0.005 = 0.049 m/s.
    /// </summary>
    private void ApplyGravityChanges(float dt)
    {
        JVector perSubstep = world.Gravity * (dt / world.SubstepCount);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.state.gravityChanged)
            {
                continue;
            }
            // Cleared even when the body is not dynamic, so an old switch is not applied later,
            // when the body may have become dynamic.
            rb.state.gravityChanged = false;
            if (rb.state.body is { MotionType: MotionType.Dynamic } b)
            {
                ref RigidBodyData data = ref b.Data;
                data.DeltaVelocity += rb.UseGravity ? perSubstep : -perSubstep;
            }
        }
    }

    private void OnSubstep(TimeStep step)
    {
        float h = step.SubstepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].ApplySubstep(h);
        }
    }

    private void FollowTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            RigidBody? b = rb.state.body;
            // An equal version means nobody moved the transform since the last sync. WriteBack
            // stores the version after its own writes, so simulated motion is not mistaken for a
            // teleport.
            if (b is null || rb.Transform.PoseVersion == rb.state.poseVersion)
            {
                continue;
            }
            Quaternion rotation = rb.Transform.Rotation;
            // The solver's position is the centre of mass, not the transform's origin. An
            // unrotated body at (0, 1, 0) with its centre at (0, 0.5, 0) is placed at (0, 1.5, 0).
            Vector3 target = rb.Transform.Position + Vector3.Transform(rb.CenterOfMass, rotation);
            if (b.MotionType == MotionType.Kinematic)
            {
                rb.state.moving = Follow(b, target, rotation, dt);
            }
            else
            {
                // A moved dynamic body is placed at once; its velocity is left as it was.
                b.Position = target;
                b.Orientation = rotation;
            }
            rb.state.poseVersion = rb.Transform.PoseVersion;
        }
        for (int i = 0; i < statics.Count; i++)
        {
            Collider c = statics[i];
            if (c.colliderState.staticBody is null || c.Transform.PoseVersion == c.colliderState.followVersion)
            {
                continue;
            }
            c.colliderState.followVersion = c.Transform.PoseVersion;
            // Scale is built into the shapes, so a change of scale needs new shapes, while a plain
            // move only needs a new pose.
            if (!Mathx.Approximately((c.Transform.LossyScale - c.colliderState.builtScale).LengthSquared(), 0f))
            {
                c.Rebuild();
                continue;
            }
            // While the collider moves, its shapes must take part in the bounding-box update, or
            // the tree would keep their old bounds.
            if (!c.colliderState.proxiesActive)
            {
                SetProxiesActive(c, true);
            }
            c.colliderState.moving = Follow(c.colliderState.staticBody, c.Transform.Position, c.Transform.Rotation, dt);
        }
    }

    /// <summary>Moves a non-dynamic body to a pose: by velocity over this step when the move is small, else at once.</summary>
    private bool Follow(RigidBody b, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 delta = position - (Vector3)b.Position;
        Vector3 turn = PhysicsMath.RotationVector(b.Orientation, rotation);
        // Both limits must hold. With the defaults and a 0.02 s step, that is 30 × 0.02 = 0.6 m
        // and 4π × 0.02 = 0.25 rad, about 14 degrees; beyond either, the body jumps without
        // pushing or carrying anything.
        if (delta.Length() <= FollowMaxSpeed * dt && turn.Length() <= FollowMaxAngularSpeed * dt)
        {
            // A static body cannot be driven by velocity, so it becomes kinematic on its first
            // small move.
            if (b.MotionType == MotionType.Static)
            {
                b.MotionType = MotionType.Kinematic;
            }
            // Exactly the velocity that covers the distance in one step: 0.1 m in 0.02 s gives 5
            // m/s. WriteBack has to clear it afterwards, which is why the result is true.
            b.Velocity = delta / dt;
            b.AngularVelocity = turn / dt;
            return true;
        }
        if (b.MotionType == MotionType.Kinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        b.Position = position;
        b.Orientation = rotation;
        return false;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            RigidBody? b = rb.state.body;
            if (b is null)
            {
                continue;
            }
            if (b.MotionType == MotionType.Dynamic)
            {
                Quaternion rotation = b.Orientation;
                // Undoes the centre-of-mass offset added in FollowTransforms, using the new
                // rotation.
                Vector3 origin = (Vector3)b.Position - Vector3.Transform(rb.CenterOfMass, rotation);
                rb.Transform.SetPositionAndRotation(origin, rotation);
                // Setting the pose changes the transform's version; storing the new one keeps the
                // next step from treating this write as an outside move.
                rb.state.poseVersion = rb.Transform.PoseVersion;
            }
            else if (rb.state.moving)
            {
                // The velocity was meant for one step only; left in place, the body would drift on
                // after its transform stopped.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.state.moving = false;
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            Collider c = statics[i];
            if (c.colliderState.staticBody is null || !c.colliderState.proxiesActive)
            {
                continue;
            }
            // A small move in one step clears the velocity here and leaves the shapes active; if
            // the next step brings no move, the other branch switches them off. A teleport does
            // not set moving, so its shapes are switched off at the end of the same step.
            if (c.colliderState.moving)
            {
                c.colliderState.staticBody.Velocity = JVector.Zero;
                c.colliderState.staticBody.AngularVelocity = JVector.Zero;
                c.colliderState.moving = false;
            }
            else if (c.colliderState.followVersion == c.Transform.PoseVersion)
            {
                // Still for a whole step since its last move: its bounds are up to date again.
                SetProxiesActive(c, false);
            }
        }
    }

    internal void Register(Collider c)
    {
        if (c.colliderState.registered || disposed)
        {
            return;
        }
        c.colliderState.world = this;
        c.colliderState.registered = true;
        // A collider keeps its number when it is registered again, so its place in the order
        // survives rebuilds and changes of body.
        if (c.colliderState.order == 0)
        {
            c.colliderState.order = nextOrder++;
        }
        c.colliderState.builtScale = c.Transform.LossyScale;
        c.colliderState.followVersion = c.Transform.PoseVersion;
        Rigidbody? rb = c.FindLiveRigidbody();
        // Stored before the branches because AddBody and RemoveBody use it to find colliders that
        // must change hands.
        c.colliderState.attached = rb;
        if (c is WheelCollider wheel)
        {
            wheels.Add(wheel);
            return;
        }
        if (c.IsTrigger)
        {
            scratchShapes.Clear();
            c.BuildShapes(c.colliderState.builtScale, scratchShapes);
            // Only a collider that yields exactly one shape and can be dynamic gets a trigger
            // shape. Others still join the trigger list, but without a shape.
            if (scratchShapes.Count == 1 && c.CanBeDynamic)
            {
                c.colliderState.triggerShape = scratchShapes[0];
            }
            else if (scratchShapes.Count > 0)
            {
                Log.Warning($"{c.GetType().Name} on '{c.SceneObject.Name}' cannot be a trigger; it reports nothing.");
            }
            scratchShapes.Clear();
            AddTrigger(c);
            return;
        }
        if (rb is not null)
        {
            if (!c.CanBeDynamic)
            {
                Log.Warning($"{c.GetType().Name} on '{c.SceneObject.Name}' is static-only and is ignored under rigid body '{rb.SceneObject.Name}'.");
                return;
            }
            rb.state.colliders.Add(c);
            // If the rigid body has no solver body yet, this returns at once and the collider just
            // waits in the list until AddBody builds its shapes.
            RebuildBodyShapes(rb);
            return;
        }
        c.BuildShapes(c.colliderState.builtScale, c.colliderState.shapes);
        // The collider stays registered but has no static body, so the step passes it by.
        if (c.colliderState.shapes.Count == 0)
        {
            return;
        }
        RigidBody body = world.CreateRigidBody();
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        body.AddShapes(c.colliderState.shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        body.Tag = c;
        foreach (RigidBodyShape shape in c.colliderState.shapes)
        {
            owners[shape] = c;
        }
        c.colliderState.staticBody = body;
        statics.Add(c);
        SetProxiesActive(c, false);
    }

    /// <summary>
    /// Static shapes stay out of the tree's per-step bounding-box update (a level mesh has tens of thousands);
    /// moving bodies still find them. A static collider's shapes are switched on for the steps it moves in.
    /// </summary>
    private void SetProxiesActive(Collider c, bool active)
    {
        foreach (RigidBodyShape shape in c.colliderState.shapes)
        {
            if (active)
            {
                world.DynamicTree.ActivateProxy(shape);
            }
            else
            {
                world.DynamicTree.DeactivateProxy(shape);
            }
        }
        c.colliderState.proxiesActive = active;
    }

    internal void Unregister(Collider c)
    {
        // Works after disposal as well: the lists and the shape map are cleaned, but the solver
        // world is no longer touched.
        if (!c.colliderState.registered)
        {
            return;
        }
        c.colliderState.registered = false;
        c.colliderState.moving = false;
        LeaveStepLists(c);
        if (c.colliderState.staticBody is not null)
        {
            foreach (RigidBodyShape shape in c.colliderState.shapes)
            {
                owners.Remove(shape);
            }
            if (!disposed)
            {
                world.Remove(c.colliderState.staticBody);
            }
            c.colliderState.staticBody = null;
            statics.Remove(c);
        }
        else if (c.colliderState.attached is { } rb && rb.state.colliders.Remove(c))
        {
            // The remaining colliders get fresh shapes, and the inertia is worked out again
            // without this one.
            RebuildBodyShapes(rb);
        }
        c.colliderState.shapes.Clear();
        c.colliderState.attached = null;
    }

    /// <summary>Takes a collider out of the wheel or trigger list the step walks.</summary>
    private void LeaveStepLists(Collider c)
    {
        if (c is WheelCollider wheel)
        {
            wheels.Remove(wheel);
            wheel.ResetContact();
        }
        else
        {
            RemoveTrigger(c);
        }
    }

    /// <summary>Forgets the shapes the body's colliders gave it, before they are dropped or built again.</summary>
    private void ForgetBodyShapes(Rigidbody rb)
    {
        // The colliders themselves stay in the body's list, because RebuildBodyShapes walks it
        // next to build their new shapes.
        foreach (Collider c in rb.state.colliders)
        {
            foreach (RigidBodyShape shape in c.colliderState.shapes)
            {
                owners.Remove(shape);
            }
            c.colliderState.shapes.Clear();
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.state.body is not null || disposed)
        {
            return;
        }
        rb.state.world = this;
        Quaternion rotation = rb.Transform.Rotation;
        RigidBody body = world.CreateRigidBody();
        body.Position = rb.Transform.Position + Vector3.Transform(rb.CenterOfMass, rotation);
        body.Orientation = rotation;
        // Solver damping is off because ApplyPendingForces applies drag itself; otherwise bodies
        // would be slowed twice.
        body.Damping = (0f, 0f);
        body.Tag = rb;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        rb.state.body = body;
        rb.state.poseVersion = rb.Transform.PoseVersion;
        bodies.Add(rb);
        // Colliders below that were static (or on an outer body) until now join this body.
        foreach (Collider c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            // The last test leaves out colliders that belong to another rigid body nested further
            // down.
            if (c.colliderState.registered && c.colliderState.attached != rb && c.FindLiveRigidbody() == rb)
            {
                // Register ignores a collider that is already registered, so it has to be taken
                // out first.
                Unregister(c);
                Register(c);
            }
        }
        // Needed even if no collider changed hands: those registered before the body existed have
        // no shapes yet, and a body without colliders still needs its mass.
        RebuildBodyShapes(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.Velocity;
            body.AngularVelocity = rb.AngularVelocity;
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        RigidBody? body = rb.state.body;
        if (body is null)
        {
            return;
        }
        // Has to run while the collider list is still filled, since that list is how the shapes
        // are found.
        ForgetBodyShapes(rb);
        if (!disposed)
        {
            world.Remove(body);
        }
        rb.state.body = null;
        bodies.Remove(rb);
        rb.state.colliders.Clear();
        rb.ClearPendingForces();
        // What was attached finds its new place: static, or an outer rigid body.
        foreach (Collider c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.colliderState.registered && c.colliderState.attached == rb)
            {
                // The shapes are already gone with the body, so clearing the flag and leaving the
                // step lists is enough for Register to accept the collider again. One that is not
                // live or is inactive stays unregistered.
                c.colliderState.registered = false;
                LeaveStepLists(c);
                c.colliderState.attached = null;
                if (c.IsLive && c.SceneObject.ActiveInHierarchy)
                {
                    Register(c);
                }
            }
        }
    }

    internal void RebuildBodyShapes(Rigidbody rb)
    {
        RigidBody? body = rb.state.body;
        if (body is null)
        {
            return;
        }
        ForgetBodyShapes(rb);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        // For a unit quaternion the conjugate is the inverse, which turns world offsets into the
        // body's axes. With the body turned 90 degrees about Y, a collider 1 m along world X lands
        // at (0, 0, 1) in the body.
        Quaternion inverse = Quaternion.Conjugate(body.Orientation);
        Vector3 origin = body.Position;
        float friction = 0f, restitution = 0f;
        var all = new List<RigidBodyShape>();
        foreach (Collider c in rb.state.colliders)
        {
            scratchShapes.Clear();
            c.colliderState.builtScale = c.Transform.LossyScale;
            c.BuildShapes(c.colliderState.builtScale, scratchShapes);
            Vector3 relative = Vector3.Transform(c.Transform.Position - origin, inverse);
            JMatrix turn = PhysicsMath.ToMatrix(Quaternion.Normalize(inverse * c.Transform.Rotation));
            foreach (RigidBodyShape inner in scratchShapes)
            {
                // The wrapped shape is the one the solver holds, so it, not the inner shape, is
                // the key in the owner map.
                var shape = new TransformedShape(inner, relative, turn);
                c.colliderState.shapes.Add(shape);
                owners[shape] = c;
                all.Add(shape);
            }
            // A body has a single friction and bounciness, so the largest among its colliders
            // wins: 0.4 and 0.6 give 0.6 for the whole body.
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Bounciness);
        }
        scratchShapes.Clear();
        // With no shapes left, the body keeps its previous friction and restitution.
        if (all.Count > 0)
        {
            body.AddShapes(all, MassInertiaUpdateMode.Preserve);
            body.Friction = friction;
            body.Restitution = restitution;
        }
        UpdateBodyMass(rb);
    }

    internal void UpdateBodyMass(Rigidbody rb)
    {
        RigidBody? body = rb.state.body;
        if (body is null || rb.IsKinematic)
        {
            return;
        }
        // Remembered and put back at the end, so that setting the mass cannot leave the body with
        // another motion type.
        MotionType type = body.MotionType;
        if (body.Shapes.Count > 0)
        {
            // The first call derives mass and inertia from the current shapes; the second scales
            // that inertia to the wanted mass. Without the first, inertia from older shapes would
            // be scaled.
            body.SetMassInertia();
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // No shape: a solid sphere of half a metre.
            float i = 0.1f * rb.Mass;
            // A solid sphere has inertia 2/5 · m · r², and 0.4 × 0.5² = 0.1, so a 10 kg body gets
            // 1 kg·m² about each axis.
            body.SetMassInertia(new JSymmetricMatrix(i, 0f, 0f, i, 0f, i), rb.Mass);
        }
        body.MotionType = type;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Set before the solver world is freed, so calls arriving from here on already see it as
        // gone.
        disposed = true;
        world.Dispose();
    }
}
