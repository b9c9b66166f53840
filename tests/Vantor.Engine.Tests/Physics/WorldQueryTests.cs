/*
 * Checks the physics world from outside: raycasts, sphere casts and overlap checks, the shapes
 * built from each collider kind, and which bodies the world holds when objects are copied, scenes
 * change or a kinematic body is moved. Scenes are built in the callback of TestEngine.WithScene.
 * Queries are then made through engine.PhysicsWorld, in two tests without stepping the engine
 * first. The tests of motion run for a few seconds and compare resting heights or positions worked
 * out from the sizes given in the scene.
 */
using System.Numerics;
using Vantor.Engine.Testing;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Physics;

public class WorldQueryTests
{
    // From 10 m up: a trigger zone (layer 3) 4 m below, a wall (layer 5) 7.5 m below, the ground 10 m below, and
    // a crate on a rigid body beside them.
    [Theory]
    [InlineData(0f, -1f, float.PositiveInfinity, PhysicsWorld.AllLayers, false, "Wall", 7.5f)]
    [InlineData(0f, -1f, float.PositiveInfinity, ~(1 << 5), false, "Ground", 10f)]
    [InlineData(0f, -1f, float.PositiveInfinity, PhysicsWorld.AllLayers, true, "Zone", 4f)]
    [InlineData(0f, -1f, float.PositiveInfinity, 1 << 5, true, "Wall", 7.5f)]
    [InlineData(0f, -1f, 5f, PhysicsWorld.AllLayers, false, null, 0f)]
    [InlineData(0f, 0f, float.PositiveInfinity, PhysicsWorld.AllLayers, false, null, 0f)]
    [InlineData(0f, 1f, float.PositiveInfinity, PhysicsWorld.AllLayers, false, null, 0f)]
    [InlineData(10f, -1f, float.PositiveInfinity, PhysicsWorld.AllLayers, false, "Crate", 9f)]
    public void RaycastsFindTheNearestSolidOnTheMaskedLayersAndSkipTriggersUnlessAsked(
        float x, float directionY, float maxDistance, int layerMask, bool hitTriggers, string? expected, float distance)
    {
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground().SceneObject.Tag = "Ground";
            BoxCollider near = PhysicsFixtures.TriggerBox(new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f), "Zone");
            near.SceneObject.Layer = 3;
            var wall = new SceneObject("Wall") { Tag = "Wall", Layer = 5 };
            // With a height of 1 m the wall's top is at 2.5, which is 7.5 m below the ray's start
            // at y = 10. In the same way the zone's top at 6 gives 4 m and the crate's top at 1
            // gives 9 m.
            wall.Transform.Position = new Vector3(0f, 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            PhysicsFixtures.DynamicBox(new Vector3(10f, 0.5f, 0f), Vector3.One).SceneObject.Tag = "Crate";
        });
        var origin = new Vector3(x, 10f, 0f);
        bool found = engine.PhysicsWorld.Raycast(origin, new Vector3(0f, directionY, 0f), out RaycastHit hit, maxDistance, layerMask, hitTriggers);

        Assert.Equal(expected is not null, found);
        // The overload without a hit takes no trigger option, so it can be compared only in the
        // cases that skip triggers.
        if (!hitTriggers)
        {
            Assert.Equal(found, engine.PhysicsWorld.Raycast(origin, new Vector3(0f, directionY, 0f), maxDistance, layerMask));
        }
        if (expected is null)
        {
            return;
        }
        Assert.Equal(expected, hit.Collider.Tag);
        Assert.Equal(distance, hit.Distance, 3);
        // The ray starts at y = 10 and goes straight down, so the hit point must agree with the
        // distance: 7.5 m gives y = 2.5 for the wall.
        Assert.Equal(10f - distance, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // Only the crate belongs to a body. The hits on the wall, the ground and the zone must
        // leave Rigidbody null.
        Assert.Equal(expected == "Crate", hit.Rigidbody is not null);
    }

    [Fact]
    public void SphereCastsAndOverlapChecksFindSolidsButNotTriggersOrTheIgnoredBody()
    {
        Rigidbody? crate = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var wall = new SceneObject("Wall") { Tag = "Wall" };
            wall.Transform.Position = new Vector3(0f, 1f, 10f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
            PhysicsFixtures.TriggerBox(new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 1f), "Zone");
            crate = PhysicsFixtures.DynamicBox(new Vector3(0f, 1f, 0f), Vector3.One);
            // No ground is built here, so there is no floor to disturb the casts, and the crate
            // would fall if gravity were on and the engine stepped.
            crate.UseGravity = false;
            crate.SceneObject.Tag = "Crate";
        });
        PhysicsWorld physics = engine.PhysicsWorld;
        var from = new Vector3(0f, 1f, 2f);

        Assert.True(physics.SphereCast(from, 0.5f, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Wall", hit.Collider.Tag); // the trigger in between is passed
        // The distance is how far the sphere's centre travels: the wall's face is at z = 9.5, the
        // start at z = 2, and the radius of 0.5 is taken off, which leaves 7.
        Assert.Equal(9.5f - 2f - 0.5f, hit.Distance, 2);
        // The point lies on the wall's face and not at the centre of the sphere, which has stopped
        // at z = 9.
        Assert.Equal(9.5f, hit.Point.Z, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // The same cast with a reach of 6 m ends short of the 7 m needed.
        Assert.False(physics.SphereCast(from, 0.5f, Vector3.UnitZ, out _, maxDistance: 6f));
        // A cast that starts inside the crate hits it at once, unless the crate is the caster.
        Assert.True(physics.SphereCast(new Vector3(0f, 1f, 0f), 0.3f, -Vector3.UnitZ, out hit, 20f));
        Assert.Equal(("Crate", 0f), (hit.Collider.Tag, hit.Distance));
        // With the crate ignored nothing else lies in the direction of -Z, so the cast must come
        // back empty.
        Assert.False(physics.SphereCast(new Vector3(0f, 1f, 0f), 0.3f, -Vector3.UnitZ, out _, 20f, ignore: crate));

        Assert.True(physics.CheckSphere(new Vector3(4f, 1f, 10f), 0.1f));
        // The sphere reaches z = 9.6, which is 0.1 m past the face at 9.5. The next check reaches
        // only 8.4 and must fail.
        Assert.True(physics.CheckSphere(new Vector3(0f, 1f, 9.2f), 0.4f)); // touching the face
        Assert.False(physics.CheckSphere(new Vector3(0f, 1f, 8f), 0.4f));
        Assert.False(physics.CheckSphere(new Vector3(0f, 1f, 5f), 0.4f)); // inside the trigger only
        Assert.False(physics.CheckSphere(new Vector3(0f, 1f, 0f), 0.1f, ignore: crate));
    }

    [Fact]
    public void MeshesAreOneSidedForRaysAndBodies()
    {
        Rigidbody? ball = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.StaticMesh(PhysicsFixtures.Grid(4, 2f), Vector3.Zero, "Floor");
            var obj = new SceneObject("Ball");
            obj.Transform.Position = new Vector3(0.3f, 2f, 0.3f);
            obj.AddComponent<SphereCollider>().Radius = 0.25f;
            ball = obj.AddComponent<Rigidbody>();
        });
        // The ray runs 2 m to the side of the ball, so what it finds is the floor.
        Assert.True(engine.PhysicsWorld.Raycast(new Vector3(2.3f, 5f, 0.3f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal("Floor", hit.Collider.SceneObject.Name);
        // The same floor from below: the ray meets the back of the triangles and passes through.
        Assert.False(engine.PhysicsWorld.Raycast(new Vector3(2.3f, -5f, 0.3f), Vector3.UnitY, out _));
        PhysicsFixtures.Run(engine, 2f);
        // A ball of radius 0.25 resting on the mesh has its centre near y = 0.25. Falling through
        // would leave it far below.
        Assert.InRange(ball!.Transform.Position.Y, 0.2f, 0.27f);
    }

    [Fact]
    public void EveryShapeKindCollidesWithItsOffsetAndScale()
    {
        var bodies = new Dictionary<string, Rigidbody>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            // Drops one body from y = 3 with the given shape. The x positions are 3 m apart, so
            // the bodies do not touch and each rests on the ground alone.
            void Add(string name, float x, Action<SceneObject> shape)
            {
                var obj = new SceneObject(name);
                obj.Transform.Position = new Vector3(x, 3f, 0f);
                shape(obj);
                bodies[name] = obj.AddComponent<Rigidbody>();
            }
            // Each rests with its lowest point on the ground; the origin height tells the shape was built right.
            Add("Sphere", 0f, o => o.AddComponent<SphereCollider>().Radius = 0.5f);
            Add("Capsule", 3f, o =>
            {
                CapsuleCollider c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 2f;
                // On its side the capsule rests with its centre one radius up, at 0.3. If the axis
                // were ignored it would stand with its centre 1 m up.
                c.Direction = ShapeAxis.X; // lies on its side
            });
            Add("Cylinder", 6f, o =>
            {
                CylinderCollider c = o.AddComponent<CylinderCollider>();
                c.Radius = 0.5f;
                c.Height = 1f;
            });
            Add("Hull", 9f, o => o.AddComponent<ConvexHullCollider>().Points = new[]
            {
                new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f),
                new Vector3(0.5f, 0f, 0.5f), new Vector3(0f, 1f, 0f),
            });
            Add("OffsetBox", 12f, o =>
            {
                BoxCollider b = o.AddComponent<BoxCollider>();
                b.Size = new Vector3(1f, 1f, 1f);
                b.Center = new Vector3(0f, 1f, 0f);
            });
            Add("ScaledBox", 15f, o =>
            {
                o.Transform.LocalScale = new Vector3(2f, 0.5f, 2f);
                o.AddComponent<BoxCollider>();
            });
        });
        PhysicsFixtures.Run(engine, 3f);
        Assert.InRange(bodies["Sphere"].Transform.Position.Y, 0.47f, 0.52f);
        Assert.InRange(bodies["Capsule"].Transform.Position.Y, 0.27f, 0.32f);
        Assert.InRange(bodies["Cylinder"].Transform.Position.Y, 0.47f, 0.52f);
        // The hull's base points lie at y = 0 in its own space, so its origin comes to rest at
        // ground level.
        Assert.InRange(bodies["Hull"].Transform.Position.Y, -0.03f, 0.02f);
        // The box's centre is 1 m above the origin and its lower face 0.5 m below that centre, so
        // the origin ends at 0.5 - 1 = -0.5, under the ground.
        Assert.InRange(bodies["OffsetBox"].Transform.Position.Y, -0.53f, -0.48f);
        // The collider keeps its default size and the object's scale halves its height, so the
        // origin rests at 0.25.
        Assert.InRange(bodies["ScaledBox"].Transform.Position.Y, 0.22f, 0.27f);
    }

    [Fact]
    public void InstantiatedCopiesOfABodyTemplateSimulateOnTheirOwn()
    {
        using GameEngine engine = TestEngine.WithScene(_ => PhysicsFixtures.Ground());
        SceneObject template = engine.Templates.Build(() => TestChassis.Create(Vector3.Zero, name: "Car").Root);
        SceneObject a = SceneObject.Instantiate(template, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        SceneObject b = SceneObject.Instantiate(template, new Vector3(10f, 0.6f, 0f), Quaternion.Identity);
        // Two copies count as two bodies and eight wheels. The template exists as well but must
        // not be counted, as it is not simulated.
        Assert.Equal(2, engine.PhysicsWorld.BodyCount);
        Assert.Equal(8, engine.PhysicsWorld.WheelCount);
        WheelCollider[] wheelsA = a.GetComponentsInChildren<WheelCollider>();
        foreach (WheelCollider wheel in wheelsA)
        {
            // Only the first copy is driven, so any movement of the second along Z would show that
            // the copies share state.
            wheel.MotorTorque = 300f;
        }
        PhysicsFixtures.Run(engine, 2f);
        Assert.True(a.Transform.Position.Z > 2f);
        Assert.Equal(0f, b.Transform.Position.Z, 2);
        Assert.Equal(10f, b.Transform.Position.X, 2);
        // Each copied wheel must point to the body of its own copy, not to that of the template it
        // was made from.
        Assert.All(wheelsA, w => Assert.Same(a.GetComponent<Rigidbody>(), w.AttachedRigidbody));
        Assert.Equal(0, template.GetComponent<Rigidbody>()!.GroundedWheelCount);
        Assert.False(template.GetComponent<Rigidbody>()!.IsSimulated);
    }

    [Fact]
    public void LoadingAnotherSceneTakesTheOldBodiesOutOfTheWorld()
    {
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            TestChassis.Create(new Vector3(0f, 1f, 0f));
            PhysicsFixtures.TriggerBox(Vector3.Zero, Vector3.One);
        });
        engine.Scenes.Add(new SceneDefinition("Other", "Scenes/Other.scene", _ => PhysicsFixtures.Ground()));
        engine.StepFrames(10);
        // The baseline before any switch, which the counts after the loop must return to.
        Assert.Equal(1, engine.PhysicsWorld.BodyCount);
        // Three round trips make a leak add up: if one body stayed behind at each switch, the
        // final count would be 4 and not 1.
        for (int i = 0; i < 3; i++)
        {
            engine.Scenes.LoadNow("Other");
            engine.StepFrames(2);
            engine.Scenes.LoadNow("Test");
            engine.StepFrames(2);
        }
        Assert.Equal(1, engine.PhysicsWorld.BodyCount);
        // The ground is the one static collider. The trigger box is static too but is counted on
        // its own as a trigger.
        Assert.Equal(1, engine.PhysicsWorld.StaticColliderCount);
        Assert.Equal(1, engine.PhysicsWorld.TriggerCount);
        Assert.Equal(4, engine.PhysicsWorld.WheelCount);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        Rigidbody? pusher = null, crate = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            pusher = PhysicsFixtures.DynamicBox(new Vector3(-3f, 0.6f, 0f), new Vector3(1f, 1f, 3f), name: "Pusher");
            pusher.IsKinematic = true;
            // Moves the pusher by writing its transform, which is how a kinematic body is driven
            // here. It has 2 m to go before it meets the crate.
            pusher.SceneObject.AddComponent<StepAction>().action = a => a.Transform.Position += new Vector3(0.04f, 0f, 0f);
            crate = PhysicsFixtures.DynamicBox(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        });
        PhysicsFixtures.Run(engine, 3f);
        // The product counts 150 moves in 3 s, so 50 a second and not one per frame: -3 + 0.04 ×
        // 150 = 3.
        Assert.Equal(-3f + (0.04f * 150f), pusher!.Transform.Position.X, 1);
        // The pusher starts 0.1 m clear of the ground and must stay there, which shows that
        // gravity does not act on a kinematic body.
        Assert.Equal(0.6f, pusher.Transform.Position.Y, 3);
        // Both boxes are 1 m long in X, so their centres are 1 m apart when they touch. The 0.9
        // allows a little overlap at the contact.
        Assert.True(crate!.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "pushed ahead");
    }
}
