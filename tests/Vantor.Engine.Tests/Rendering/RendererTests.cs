/*
 * Checks what the renderer lists, measures and animates as scene objects change. The tests cover
 * materials on instantiated copies, the visible list and its static version, world bounds, and
 * poses driven by a named parameter. Visibility and bounds are read straight after a change, while
 * destruction and animation are read after stepping the engine.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void EachCopyOfATemplateHasItsOwnMaterial()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        // The light is a child of the template's root, so the copies below have to look it up
        // through their children.
        SceneObject template = engine.Templates.Build(() =>
        {
            var car = SceneObject.CreateTemplate("Car");
            var light = new SceneObject("TailLight", car.Transform);
            MeshRenderer renderer = light.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshLibrary.Box(new Vector3(0.3f, 0.1f, 0.05f));
            renderer.Material = new Material(Palette.Red);
            return car;
        });
        MeshRenderer first = SceneObject.Instantiate(template).GetComponentInChildren<MeshRenderer>()!;
        MeshRenderer second = SceneObject.Instantiate(template).GetComponentInChildren<MeshRenderer>()!;

        // Changing one copy in play must not reach the other. The mesh is the same object in both,
        // so altering its data would show in each copy, unlike the material.
        first.Material.Emission = new Vector4(2f, 0f, 0f, 1f);

        Assert.Same(first.Mesh, second.Mesh);
        Assert.Equal(Vector4.Zero, second.Material.Emission);
        Assert.Equal(Palette.Red, second.Material.Color);
    }

    [Fact]
    public void VisibleRenderersFollowEnabledActiveAndDestroyed()
    {
        MeshRenderer? renderer = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            renderer = new SceneObject("Ramp").AddComponent<MeshRenderer>();
            renderer.Mesh = MeshLibrary.Wedge(Vector3.One);
            renderer.IsStatic = true;
        });
        Assert.Contains(renderer!, engine.Rendering.MeshRenderers);
        // Saved before the change because only an increase matters, not the number itself. The
        // renderer is marked static, so taking it out of view has to raise the version.
        int version = engine.Rendering.StaticVersion;

        renderer!.Enabled = false;
        Assert.DoesNotContain(renderer, engine.Rendering.MeshRenderers);
        Assert.True(engine.Rendering.StaticVersion > version);
        // Enabled is restored first, so that the inactive object is the only reason left for being
        // invisible.
        renderer.Enabled = true;
        renderer.SceneObject.SetActive(false);
        Assert.False(renderer.IsVisible);
        renderer.SceneObject.SetActive(true);
        Assert.True(renderer.IsVisible);

        // Turning off every behaviour (as the car stand does) leaves the renderer drawn.
        foreach (Behaviour behaviour in renderer.SceneObject.GetComponents<Behaviour>())
        {
            // The renderer has an Enabled of its own, so the check after the loop holds only while
            // a lookup of Behaviour does not return the renderer itself.
            behaviour.Enabled = false;
        }
        Assert.True(renderer.IsVisible);

        Component.Destroy(renderer.SceneObject);
        // The list is read after a step, by which time the destroyed object's renderer has to be
        // gone.
        engine.Step();
        Assert.Empty(engine.Rendering.MeshRenderers);
    }

    [Fact]
    public void WorldBoundsFollowTheObjectsPose()
    {
        MeshRenderer? renderer = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            renderer = new SceneObject("Block").AddComponent<MeshRenderer>();
            renderer.Mesh = MeshLibrary.Box(new Vector3(2f, 1f, 4f));
        });
        renderer!.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Mathx.Euler(0f, 90f, 0f));
        BoundingBox bounds = renderer.WorldBounds;
        // The quarter turn swaps the box's 2 m width and 4 m length: X becomes 10 ± 2, so 8 to 12,
        // and Z becomes ±1.
        Assert.Equal(8f, bounds.Min.X, 4);
        Assert.Equal(12f, bounds.Max.X, 4);
        Assert.Equal(-1f, bounds.Min.Z, 4);
    }

    [Fact]
    public void AnimatorEasesToThePoseWhileItsParameterIsTrue()
    {
        Animator? animator = null;
        SceneObject? flap = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var car = new SceneObject("Car");
            flap = new SceneObject("AirBrake", car.Transform);
            flap.Transform.LocalPosition = new Vector3(0f, 1f, -2f);
            animator = car.AddComponent<Animator>();
            // The pose names its parameter first and then the child to move. Its position and
            // rotation are local to the car, so the flap rises by 0.2 and tilts by 60°.
            animator.AddPose(new AnimatorPose("Breaking", "AirBrake", new Vector3(0f, 1.2f, -2f), Mathx.Euler(-60f, 0f, 0f), 0.25f));
        });
        engine.StepFrames(5);
        // Until the parameter is set, the flap must stay exactly where the scene put it.
        Assert.Equal(new Vector3(0f, 1f, -2f), flap!.Transform.LocalPosition);

        animator!.SetBool("Breaking", true);
        engine.Step();
        float early = Mathx.Angle(Quaternion.Identity, flap.Transform.LocalRotation);
        // After one frame the flap must have started to move but be no more than halfway to 60°,
        // which excludes a jump to the pose.
        Assert.InRange(early, 0.1f, 30f);
        engine.StepFrames(20);
        // Angle is unsigned, so the pitch of -60° reads as 60. After 21 frames the pose must be
        // fully reached.
        Assert.Equal(60f, Mathx.Angle(Quaternion.Identity, flap.Transform.LocalRotation), 2);
        Assert.Equal(1.2f, flap.Transform.LocalPosition.Y, 4);

        animator.SetBool("Breaking", false);
        engine.StepFrames(20);
        // Clearing the parameter eases the flap back to its own starting rotation, here no
        // rotation at all.
        Assert.Equal(0f, Mathx.Angle(Quaternion.Identity, flap.Transform.LocalRotation), 2);
        Assert.False(animator.GetBool("Breaking"));
        // A parameter that was never set reads as false instead of throwing.
        Assert.False(animator.GetBool("Unknown"));
    }
}
