/*
 * Checks how a camera rig finds, follows, releases and refinds the object tagged Player, by
 * stepping an engine frame by frame and measuring the distance between the two. Each test starts
 * from RigAndPlayer, which puts the car 20 m ahead of a newly built rig and hands back the engine
 * for the test to dispose. Following happens inside engine steps, so a test changes the target,
 * parent or time scale first, steps, and only then reads positions. Distances are compared with
 * earlier ones rather than with exact smoothed values.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Rendering;

public class CameraRigTests
{
    private static GameEngine RigAndPlayer(out CameraRig rig, out SceneObject player)
    {
        // Lambdas cannot capture out parameters, so the scene callback fills these locals and they
        // are copied out afterwards. That relies on WithScene having run the callback before it
        // returns; otherwise both would still be null.
        CameraRig? builtRig = null;
        SceneObject? car = null;
        GameEngine engine = TestEngine.WithScene(_ =>
        {
            builtRig = CameraRig.Build();
            car = new SceneObject("Car") { Tag = "Player" };
            car.Transform.Position = new Vector3(0f, 0f, 20f);
        });
        rig = builtRig!;
        player = car!;
        return engine;
    }

    [Fact]
    public void BuildMakesRigPivotCameraWithTheMainCameraTwoLevelsDown()
    {
        using GameEngine engine = RigAndPlayer(out CameraRig rig, out _);
        // Climbing two parents from the main camera must pass the pivot and end at the rig:
        // camera, Parent is the pivot, Parent.Parent is the rig.
        Camera main = Camera.Main!;
        Assert.Same(rig.Camera, main);
        Assert.Same(rig.Pivot, main.Transform.Parent);
        Assert.Same(rig.Transform, main.Transform.Parent!.Parent);
        Assert.Same(rig, main.Transform.Parent.Parent!.SceneObject.GetComponent<CameraRig>());
    }

    [Fact]
    public void FindsThePlayerAndClosesInSmoothly()
    {
        using GameEngine engine = RigAndPlayer(out CameraRig rig, out SceneObject player);
        // The quarter turn gives the rig a rotation to catch up on as well as the 20 m.
        player.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);

        engine.Step();
        Assert.Same(player.Transform, rig.Target);
        float previous = Vector3.Distance(rig.Transform.Position, player.Transform.Position);
        // One frame may cover more than nothing but less than 2 of the 20 m, which rules out both
        // a rig that stands still and one that snaps to its target.
        Assert.True(previous < 20f && previous > 18f, $"first frame moved it to {previous} m, not a smoothed step");
        for (int i = 0; i < 180; i++)
        {
            engine.Step();
            float distance = Vector3.Distance(rig.Transform.Position, player.Transform.Position);
            // Strictly smaller on each of the 180 frames, so overshooting or stalling fails even
            // if the final distance is good.
            Assert.True(distance < previous);
            previous = distance;
        }
        Assert.True(previous < 0.01f);
        Assert.True(Mathx.Angle(rig.Transform.Rotation, player.Transform.Rotation) < 10f);
    }

    [Fact]
    public void ClearedTargetStopsFollowingUntilAutoTargetingFindsThePlayerAgain()
    {
        using GameEngine engine = RigAndPlayer(out CameraRig rig, out SceneObject player);
        engine.StepFrames(10);

        // Auto-targeting goes off before the target is cleared; left on, the next step would pick
        // the tagged car again.
        rig.AutoTargetPlayer = false;
        rig.Target = null;
        Vector3 held = rig.Transform.Position;
        // The 30 m jump makes any leftover following visible, since the rig must then hold exactly
        // the same position for 30 frames.
        player.Transform.Position += new Vector3(30f, 0f, 0f);
        engine.StepFrames(30);
        Assert.Equal(held, rig.Transform.Position);
        Assert.Null(rig.Target);

        rig.AutoTargetPlayer = true;
        engine.Step();
        Assert.Same(player.Transform, rig.Target);
        engine.StepFrames(30);
        Assert.True(Vector3.Distance(rig.Transform.Position, player.Transform.Position) < Vector3.Distance(held, player.Transform.Position) / 2f);
    }

    [Fact]
    public void ParentedToTheCarTheRigIsCarriedRigidlyAndFollowsAgainWhenDetached()
    {
        using GameEngine engine = RigAndPlayer(out CameraRig rig, out SceneObject player);
        engine.StepFrames(20);

        // What a loop zone does on entry.
        rig.AutoTargetPlayer = false;
        rig.Target = null;
        rig.Transform.SetParent(player.Transform, worldPositionStays: true);
        // Taken after parenting, in the car's own space. If the rig is carried rigidly, this
        // offset maps back to the rig's world position whatever the car does.
        Vector3 offset = player.Transform.InverseTransformPoint(rig.Transform.Position);
        for (int i = 0; i < 30; i++)
        {
            // Thirty turns of 6° make half a loop, with 0.5 m of travel per frame. The small
            // tolerance below only covers rounding.
            player.Transform.Rotate(Vector3.UnitX, -6f);
            player.Transform.Translate(new Vector3(0f, 0f, 0.5f));
            engine.Step();
            Assert.True(Vector3.Distance(player.Transform.TransformPoint(offset), rig.Transform.Position) < 1e-3f);
        }

        // And on exit.
        rig.AutoTargetPlayer = true;
        rig.Transform.SetParent(null, worldPositionStays: true);
        Vector3 released = rig.Transform.Position;
        // The car jumps a further 40 m after release, so ending within a quarter of the new gap
        // takes real following and not just leftover closeness.
        player.Transform.Position += new Vector3(0f, 0f, 40f);
        engine.StepFrames(60);
        Assert.Null(rig.Transform.Parent);
        Assert.Same(player.Transform, rig.Target);
        Assert.True(Vector3.Distance(rig.Transform.Position, player.Transform.Position) < Vector3.Distance(released, player.Transform.Position) / 4f);
    }

    [Fact]
    public void DestroyedTargetIsReplacedByTheNextPlayer()
    {
        using GameEngine engine = RigAndPlayer(out CameraRig rig, out SceneObject player);
        engine.Step();
        Component.Destroy(player);
        engine.Step();
        // With no tagged object left, the target has to read as null after the step instead of
        // keeping the destroyed transform.
        Assert.Null(rig.Target);

        // The name differs from the first car's, so the tag is what the two have in common.
        var respawned = new SceneObject("Car(Clone)") { Tag = "Player" };
        engine.Step();
        Assert.Same(respawned.Transform, rig.Target);
    }

    [Fact]
    public void PausedGameFreezesTheRig()
    {
        using GameEngine engine = RigAndPlayer(out CameraRig rig, out _);
        // One step leaves the rig still far from the car, so it would keep moving if zero time
        // scale did not hold it.
        engine.Step();
        Vector3 position = rig.Transform.Position;
        engine.Clock.TimeScale = 0f;
        engine.StepFrames(10);
        Assert.Equal(position, rig.Transform.Position);
    }
}
