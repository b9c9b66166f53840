/*
 * Pins down the camera's projection, the choice of main camera, the limits on its lens values and
 * the render settings kept per scene. The projection test works with a camera 10 units behind the
 * world origin and points whose pixels can be computed by hand. The other tests change a property
 * or load a scene and read the result back at once, without stepping the engine, so these values
 * must be current as soon as they are set.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void ScreenPointsRunRightAndUpFromTheBottomLeft()
    {
        Camera? camera = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            camera = new SceneObject("Cam").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 1f, -10f);
        });
        // With 90° from bottom to top, half the view height equals the distance ahead, so at depth
        // 10 the view reaches 10 units above the axis.
        camera!.FieldOfView = 90f;

        Assert.Equal(new Vector3(400f, 300f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f), 800f, 600f));
        // At 90° the top edge of the view is as far above the axis as the point is ahead.
        Assert.Equal(new Vector3(400f, 600f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 11f, 0f), 800f, 600f));
        // At depth 10 the 4:3 view reaches 13.33 units sideways, so 10 units is 0.75 of the half
        // width: 400 + 0.75 × 400 = 700 pixels.
        Vector3 right = camera.WorldToScreenPoint(new Vector3(10f, 1f, 0f), 800f, 600f);
        Assert.Equal(400f + (300f * 0.75f * 400f / 300f), right.X, 3);

        // Turned right by 90°, the camera looks along +X.
        camera.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        // The overload without a size takes it from the UI, so the centre becomes (500, 250). The
        // third component is the depth, here 5 units along +X.
        engine.Ui.SetScreenSize(1000, 500);
        Vector3 ahead = camera.WorldToScreenPoint(new Vector3(5f, 1f, -10f));
        Assert.Equal(new Vector3(500f, 250f, 5f), ahead);
        // Points ahead of the camera have positive Z in view space.
        Assert.Equal(5f, Vector3.Transform(new Vector3(5f, 1f, -10f), camera.ViewMatrix).Z, 4);
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheFirstLiveOne()
    {
        Camera? first = null, tagged = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            first = new SceneObject("Overview").AddComponent<Camera>();
            // Created second on purpose for the check: the tag has to win over creation order.
            tagged = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        Assert.Same(tagged, Camera.Main);
        // Disabling the component and deactivating its object both take a camera out of the
        // running, and the tag does not help a disabled one.
        tagged!.Enabled = false;
        Assert.Same(first, Camera.Main);
        first!.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Empty(engine.Rendering.Cameras);
    }

    [Fact]
    public void FieldOfViewAndClipPlanesStayUsable()
    {
        using GameEngine engine = TestEngine.WithScene(_ => new SceneObject("Cam").AddComponent<Camera>());
        Camera camera = Camera.Main!;
        camera.FieldOfView = 500f;
        // Too wide an angle is clamped to 179, and assigning NaN must leave that value readable.
        Assert.Equal(179f, camera.FieldOfView);
        camera.FieldOfView = float.NaN;
        Assert.Equal(179f, camera.FieldOfView);
        camera.NearClip = -1f;
        Assert.Equal(0.3f, camera.NearClip);
        // 0.1 is positive but lies nearer than the 0.3 near plane, so it is not accepted as a far
        // plane.
        camera.FarClip = 0.1f;
        Assert.Equal(1000f, camera.FarClip);
    }

    [Fact]
    public void EachSceneHasItsOwnRenderSettings()
    {
        using GameEngine engine = TestEngine.Create();
        engine.Scenes.Add(new SceneDefinition("Foggy", "Scenes/Foggy.scene", scene =>
        {
            RenderSettings.For(scene).FogEnabled = true;
            RenderSettings.For(scene).AmbientColor = Palette.Red;
        }));
        // This builder sets nothing, so fog being off after the second load shows that Foggy's
        // settings did not carry over.
        engine.Scenes.Add(new SceneDefinition("Clear", "Scenes/Clear.scene", _ => { }));

        engine.Scenes.LoadNow("Foggy");
        Assert.True(RenderSettings.Active.FogEnabled);
        Assert.Equal(Palette.Red, engine.Rendering.Settings.AmbientColor);
        engine.Scenes.LoadNow("Clear");
        Assert.False(RenderSettings.Active.FogEnabled);
    }
}
