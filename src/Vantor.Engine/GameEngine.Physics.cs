/*
 * Keeps one physics world in a field, filled at initialisation or by the property's first read.
 */
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;

namespace Vantor.Engine;

public sealed partial class GameEngine
{
    private PhysicsWorld? physicsWorld;

    /// <summary>This engine's physics world (bodies, colliders, triggers, wheels, ray casts).</summary>
    public PhysicsWorld PhysicsWorld => physicsWorld ??= new PhysicsWorld(this);

    partial void InitialisePhysics() => physicsWorld = new PhysicsWorld(this);

    /// <summary>
    /// Reads the field, not the property, so a step without a world does nothing.
    /// </summary>
    partial void StepPhysicsWorld(float dt) => physicsWorld?.Step(dt);

    partial void DisposePhysics() => physicsWorld?.Dispose();
}
