/*
 * Checks how trigger overlaps are reported: one enter when two colliders start to touch, one exit
 * when they part, on both objects and on the object of the rigid body that carries a collider.
 * Tests build a scene in the callback of TestEngine.WithScene, keep what they need in locals
 * declared outside it, then advance the engine and compare results. Those locals are null until
 * the callback has run, so they are read only after WithScene returns. Seven tests compare the
 * event strings of a TriggerLog, while the canister test counts through Collector. Spinner and
 * Collector are the helper behaviours at the end.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A ball tagged "PlayerTrigger" (solid or trigger) flies through a "Finish" volume.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyPassingThroughCountsOneEnterAndOneExitOnBothSides(bool ballIsTrigger)
    {
        TriggerLog? volumeLog = null, ballLog = null, carLog = null;
        Rigidbody? car = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            // The volume spans z = 9.5 to 10.5, so a ball of radius 0.5 that starts at z = 0
            // touches it from about z = 9 to z = 11.
            BoxCollider volume = PhysicsFixtures.TriggerBox(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), "Finish");
            volumeLog = volume.SceneObject.AddComponent<TriggerLog>();
            // The rigid body's object, with the tagged collider on a child, as a car carries its trigger.
            var carObject = new SceneObject("Car") { Tag = "Player" };
            car = carObject.AddComponent<Rigidbody>();
            car.UseGravity = false;
            // This log sits on the body's object, which has no collider of its own, so it fills
            // only if events of the child's collider also reach the rigid body's object.
            carLog = carObject.AddComponent<TriggerLog>();
            var ballObject = new SceneObject("Collector", carObject.Transform) { Tag = "PlayerTrigger" };
            SphereCollider ball = ballObject.AddComponent<SphereCollider>();
            ball.Radius = 0.5f;
            ball.IsTrigger = ballIsTrigger;
            ballLog = ballObject.AddComponent<TriggerLog>();
        });
        // At 10 m/s the ball meets the volume after about 0.9 s and leaves at 1.1 s. The 2.5 s run
        // would carry it to z = 25, which leaves a margin over the 20 asked for below.
        car!.Velocity = new Vector3(0f, 0f, 10f);
        PhysicsFixtures.Run(engine, 2.5f);
        Assert.True(car.Transform.Position.Z > 20f, "the body was not stopped by the trigger");
        // The volume must see the tag of the object that holds the collider, "PlayerTrigger", and
        // not the "Player" tag of the object that holds the body.
        Assert.Equal(new[] { "enter:PlayerTrigger", "exit:PlayerTrigger" }, volumeLog!.events);
        Assert.Equal(new[] { "enter:Finish", "exit:Finish" }, ballLog!.events);
        Assert.Equal(new[] { "enter:Finish", "exit:Finish" }, carLog!.events);
        Assert.All(volumeLog.others, c => Assert.Equal("Collector", c.SceneObject.Name));
        Assert.True(volumeLog.allDuringPhysicsSteps && ballLog.allDuringPhysicsSteps && carLog.allDuringPhysicsSteps);
    }

    [Fact]
    public void ARotatingStaticTriggerStillReports()
    {
        TriggerLog? log = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground();
            // The target covers x = 3.5 to 4.5, within the arm's reach of 5 m. The arm starts
            // along Z, a quarter turn away, so the first event has to come from the turning.
            PhysicsFixtures.DynamicBox(new Vector3(4f, 0.5f, 0f), Vector3.One).SceneObject.Tag = "Target";
            // A long arm about the origin, turned by code a little every frame.
            BoxCollider arm = PhysicsFixtures.TriggerBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 10f), name: "Arm");
            log = arm.SceneObject.AddComponent<TriggerLog>();
            arm.SceneObject.AddComponent<Spinner>().degreesPerFrame = 3f;
        });
        PhysicsFixtures.Run(engine, 4f); // 240 frames = two full turns
        // Both ends of the arm sweep over the target in each turn: 2 turns × 2 ends × (enter +
        // exit) = 8 events.
        Assert.Equal(8, log!.events.Count);
        Assert.Equal(new[] { "enter:Target", "exit:Target" }, log.events.Take(2));
    }

    [Fact]
    public void TriggersMeetEachOtherAndMovingStaticTriggersFollowTheirParents()
    {
        TriggerLog? standLog = null;
        SceneObject? turntable = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            // Stand 0 starts on this display and the other stands lie a quarter turn apart, so
            // each turn of 90° swaps one stand for the next.
            PhysicsFixtures.TriggerBox(new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 1f), "ToggleTrigger", "Display");
            turntable = new SceneObject("Turntable");
            for (int i = 0; i < 4; i++)
            {
                var stand = new SceneObject("Stand" + i, turntable.Transform);
                stand.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, 5f), Mathx.Euler(0f, i * 90f, 0f));
                BoxCollider box = stand.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                TriggerLog stepLog = stand.AddComponent<TriggerLog>();
                // Only the log of stand 1 is kept: it starts away from the display, so both its
                // enter and its exit must come from the parent's rotation, as the stand itself is
                // never moved.
                if (i == 1)
                {
                    standLog = stepLog;
                }
            }
        });
        engine.StepFrames(3);
        // Stand 1 starts at +X (90°); turning the table by -90° about Y brings it to +Z, the display.
        turntable!.Transform.Rotation = Mathx.Euler(0f, -90f, 0f);
        engine.StepFrames(3);
        // Half a turn takes stand 1 on to -X, off the display, which gives the exit.
        turntable.Transform.Rotation = Mathx.Euler(0f, -180f, 0f);
        engine.StepFrames(3);
        Assert.Equal(new[] { "enter:ToggleTrigger", "exit:ToggleTrigger" }, standLog!.events);
    }

    /// <summary>
    /// A field of overlapping static triggers (each touches its four grid neighbours) with a body's trigger sweeping
    /// one row and a static trigger moved in and out by code: every overlap is reported once, still ones are kept.
    /// </summary>
    [Fact]
    public void AFieldOfStaticTriggersReportsEveryOverlapOnceWhileOthersMoveThroughIt()
    {
        const int side = 12;
        var logs = new TriggerLog[side, side];
        Rigidbody? sweeper = null;
        SceneObject? probe = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            for (int x = 0; x < side; x++)
            {
                for (int z = 0; z < side; z++)
                {
                    var canister = new SceneObject($"Canister{x}_{z}") { Tag = "Fuel" };
                    canister.Transform.Position = new Vector3(x, 0f, z);
                    SphereCollider sphere = canister.AddComponent<SphereCollider>();
                    // At a spacing of 1 m, two radii of 0.6 m overlap straight neighbours (1.2 >
                    // 1) but not diagonal ones (1.2 < 1.41).
                    sphere.Radius = 0.6f;
                    sphere.IsTrigger = true;
                    logs[x, z] = canister.AddComponent<TriggerLog>();
                }
            }
            var car = new SceneObject("Car");
            car.Transform.Position = new Vector3(-5f, 0f, 0f);
            sweeper = car.AddComponent<Rigidbody>();
            sweeper.UseGravity = false;
            var collector = new SceneObject("Collector", car.Transform) { Tag = "Sweeper" };
            BoxCollider box = collector.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f, 0.2f, 0.2f);
            box.IsTrigger = true;
            // The probe waits at (50, 0, 50), far outside the field, so it touches nothing until
            // it is moved.
            probe = PhysicsFixtures.TriggerBox(new Vector3(50f, 0f, 50f), new Vector3(0.2f, 0.2f, 0.2f), "Probe", "Probe").SceneObject;
        });
        // The sweeper's box reaches 0.1 m to each side of z = 0. The spheres of row z = 1 come no
        // nearer than z = 0.4, so only the row z = 0 is touched.
        sweeper!.Velocity = new Vector3(10f, 0f, 0f);
        engine.StepFrames(30);
        // Centred on canister (5, 5), the probe is 0.9 m from the centres of the neighbours,
        // beyond their 0.6 m radius, so only that one canister sees it.
        probe!.Transform.Position = new Vector3(5f, 0f, 5f);
        engine.StepFrames(5);
        probe.Transform.Position = new Vector3(5f, 0f, -40f);
        // After 135 frames, or 2.25 s at 60 a second, the sweeper is near x = -5 + 22.5 = 17.5,
        // past the last sphere's edge at 11.6, so its last exit is due.
        engine.StepFrames(100); // the sweeper has left the field on the far side

        for (int x = 0; x < side; x++)
        {
            for (int z = 0; z < side; z++)
            {
                // Counts the grid neighbours that exist: 2 in a corner, 3 on an edge, 4 inside.
                // Canister (0, 0) thus expects two "enter:Fuel" plus the sweeper's pair, and (5,
                // 5) expects four plus the probe's pair.
                int neighbours = (x > 0 ? 1 : 0) + (x < side - 1 ? 1 : 0) + (z > 0 ? 1 : 0) + (z < side - 1 ? 1 : 0);
                var expected = Enumerable.Repeat("enter:Fuel", neighbours).ToList();
                if (z == 0)
                {
                    expected.AddRange(["enter:Sweeper", "exit:Sweeper"]);
                }
                if ((x, z) == (5, 5))
                {
                    expected.AddRange(["enter:Probe", "exit:Probe"]);
                }
                // Both lists are sorted, since the order in which neighbours are reported is not
                // part of the rule. A duplicate or a missing event still shows, because the
                // lengths or entries then differ.
                Assert.Equal(expected.Order(), logs[x, z].events.Order());
                // Sorting hides the order, so this checks separately that a still neighbour is
                // reported before the sweeper or the probe arrives.
                Assert.StartsWith("enter:Fuel", logs[x, z].events[0]);
            }
        }
    }

    [Fact]
    public void TeleportingOrReparentingAwayEndsTheOverlapOnce()
    {
        TriggerLog? log = null;
        Rigidbody? body = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            log = PhysicsFixtures.TriggerBox(Vector3.Zero, new Vector3(3f, 3f, 3f), name: "Zone").SceneObject.AddComponent<TriggerLog>();
            body = PhysicsFixtures.DynamicBox(new Vector3(0f, 0f, 0f), Vector3.One);
            // Without gravity the body stays where it is put, so only the moves made below can
            // start or end an overlap.
            body.UseGravity = false;
            body.SceneObject.Tag = "Body";
        });
        engine.StepFrames(3);
        body!.Transform.Position = new Vector3(50f, 0f, 0f);
        engine.StepFrames(3);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(-50f, 0f, 0f);
        body.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // The holder stands at x = -50, so a local x of 50 puts the body at world x = 0, inside
        // the zone.
        body.Transform.LocalPosition = new Vector3(50f, 0f, 0f); // back inside, through the new parent
        engine.StepFrames(3);
        // Only the parent moves here: the body keeps its local position but lands at world x =
        // -50, and that must count as leaving.
        holder.Transform.Position = new Vector3(-100f, 0f, 0f);
        engine.StepFrames(3);
        Assert.Equal(new[] { "enter:Body", "exit:Body", "enter:Body", "exit:Body" }, log!.events);
    }

    /// <summary>
    /// Deactivating one side of a live overlap ends it: the side that stays live gets one exit in the next step,
    /// the deactivated side gets nothing, and reactivating inside gives a fresh enter.
    /// </summary>
    [Fact]
    public void DeactivationEndsALiveOverlapWithOneExitToTheLiveSide()
    {
        TriggerLog? collectorLog = null, canisterLog = null;
        SceneObject? canister = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            BoxCollider collector = PhysicsFixtures.TriggerBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "PlayerTrigger", "Collector");
            collectorLog = collector.SceneObject.AddComponent<TriggerLog>();
            canister = PhysicsFixtures.TriggerBox(new Vector3(0.5f, 0f, 0f), new Vector3(1f, 1f, 1f), "Fuel", "Canister").SceneObject;
            canisterLog = canister.AddComponent<TriggerLog>();
        });
        engine.StepFrames(3);
        canister!.SetActive(false);
        engine.StepFrames(3);
        Assert.Equal(new[] { "enter:Fuel", "exit:Fuel" }, collectorLog!.events);
        Assert.Equal(new[] { "enter:PlayerTrigger" }, canisterLog!.events);
        canister.SetActive(true);
        engine.StepFrames(3);
        Assert.Equal(new[] { "enter:Fuel", "exit:Fuel", "enter:Fuel" }, collectorLog.events);
        // Two enters in a row with no exit between them: the canister was inactive when its first
        // overlap ended, so it was not told.
        Assert.Equal(new[] { "enter:PlayerTrigger", "enter:PlayerTrigger" }, canisterLog.events);
    }

    [Fact]
    public void ACanisterTakenThroughOneOfABodysCollidersIsNotTakenAgainThroughAnother()
    {
        Collector? collector = null;
        Rigidbody? car = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.TriggerBox(new Vector3(0f, 0f, 5f), Vector3.One, "Fuel", "Canister");
            var carObject = new SceneObject("Car");
            car = carObject.AddComponent<Rigidbody>();
            car.UseGravity = false;
            collector = carObject.AddComponent<Collector>();
            // The solid box and the child's trigger box have the same size and place, so both
            // reach the canister together and Collector, on the body's object, could be called for
            // each.
            carObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            var volume = new SceneObject("Volume", carObject.Transform);
            BoxCollider trigger = volume.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f, 1f, 4f);
            trigger.IsTrigger = true;
        });
        car!.Velocity = new Vector3(0f, 0f, 10f);
        PhysicsFixtures.Run(engine, 1.5f);
        Assert.Equal(1, collector!.collected);
    }

    [Fact]
    public void AStaticTriggerIgnoresStaticSolidsAndKeepsARestingBodyInside()
    {
        TriggerLog? log = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.Ground().SceneObject.Tag = "Ground";
            // The zone spans y = -0.5 to 1.5 and so cuts into the ground, whose surface is at y =
            // 0. An "enter:Ground" would therefore appear if static solids were reported.
            log = PhysicsFixtures.TriggerBox(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 2f, 3f), name: "Zone").SceneObject.AddComponent<TriggerLog>();
            PhysicsFixtures.DynamicBox(new Vector3(0f, 0.5f, 0f), Vector3.One).SceneObject.Tag = "Box";
        });
        PhysicsFixtures.Run(engine, 3f); // a resting body stays inside; no false exit
        Assert.Equal(new[] { "enter:Box" }, log!.events);
    }
}

/// <summary>Turns its object about world up every frame (like the canisters and the car stand).</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>
    /// Degrees per frame, not per second: Update applies it without a time factor, so the total
    /// angle depends only on the number of frames, as the count of events above needs.
    /// </summary>
    public float degreesPerFrame = 1f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerFrame, Space.World);
}

/// <summary>Takes "Fuel" objects it touches, like the car's fuel collector: deactivates them and counts.</summary>
internal sealed class Collector : Behaviour
{
    public int collected;

    /// <summary>
    /// It does not check whether the object was already taken, so the count stays right only if
    /// deactivating it stops a second enter from another collider of the same body.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Fuel")
        {
            other.SceneObject.SetActive(false);
            collected++;
        }
    }
}
