using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

public class CameraLoopTests
{
    [Fact]
    public void DrivingThroughALoopZoneCarriesTheCameraRigWithTheCar()
    {
        using GameEngine engine = TestGame.Create();
        CameraRig? rig = null;
        SceneObject? car = null;
        engine.AddScene("City_6", _ =>
        {
            rig = CameraRig.Build();
            car = new SceneObject("Car") { Tag = "Player" };
            car.AddComponent<Rigidbody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
            car.AddComponent<CameraLoopLocker>();
            var loop = new SceneObject("LoopZone") { Tag = "Loop" };
            loop.Transform.Position = new Vector3(0f, 0f, 50f);
            BoxCollider zone = loop.AddComponent<BoxCollider>();
            zone.Size = new Vector3(10f, 10f, 10f);
            zone.IsTrigger = true;
        });
        engine.Scenes.LoadNow("City_6");
        engine.StepFrames(3);
        Assert.Same(car!.Transform, rig!.Target);

        car.Transform.Position = new Vector3(0f, 0f, 50f);
        engine.Step(0.02f);
        Assert.Same(car.Transform, rig.Transform.Parent);
        Assert.False(rig.AutoTargetPlayer);
        Assert.Null(rig.Target);
        Vector3 offset = rig.Transform.Position - car.Transform.Position;
        car.Transform.Position = new Vector3(0f, 2f, 52f);
        engine.Step(0.02f);
        Assert.Equal(offset, rig.Transform.Position - car.Transform.Position); // carried rigidly

        car.Transform.Position = new Vector3(0f, 0f, 100f);
        engine.Step(0.02f);
        Assert.Null(rig.Transform.Parent);
        Assert.True(rig.AutoTargetPlayer);
        engine.Step(0.02f);
        Assert.Same(car.Transform, rig.Target); // the rig found the car again by itself
    }

    [Fact]
    public void WithoutARigAboveTheMainCameraTheLockerDoesNothing()
    {
        using GameEngine engine = TestGame.Create();
        SceneObject? car = null;
        engine.AddScene("City_6", _ =>
        {
            new SceneObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            car = new SceneObject("Car") { Tag = "Player" };
            car.AddComponent<Rigidbody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = Vector3.One;
            car.AddComponent<CameraLoopLocker>();
            var loop = new SceneObject("LoopZone") { Tag = "Loop" };
            BoxCollider zone = loop.AddComponent<BoxCollider>();
            zone.Size = new Vector3(10f, 10f, 10f);
            zone.IsTrigger = true;
        });
        engine.Scenes.LoadNow("City_6");
        engine.StepFrames(3);
        Assert.Equal(0, car!.Transform.ChildCount);
    }
}
