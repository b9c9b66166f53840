/*
 * Checks the built-in car templates: the object tree and component wiring of each car, the list of
 * selectable cars, and that a car at rest stays at rest. The first two tests register the
 * templates on a bare engine and inspect them without loading a scene, while the last one runs
 * real physics through CarTrack. AllCars supplies the names for the per-car tests. The
 * controller's wheel arrays share one index order, front left, front right, rear left, rear right,
 * and the wiring checks depend on it.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

public sealed class CarTemplateTests
{
    /// <summary>
    /// The network car is appended because Names holds just the selectable cars.
    /// </summary>
    public static TheoryData<string> AllCars() => new(CarTemplates.Names.Append(CarTemplates.NetworkCarName));

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryCarTemplateIsComplete(string name)
    {
        using var engine = TestGame.Create();
        CarTemplates.RegisterAll(engine);
        SceneObject car = engine.Templates.Load(CarTemplates.PathOf(name))!;

        Assert.Equal(name, car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<UserInputHandler>());
        VantorController controller = car.GetComponent<VantorController>()!;
        string[] suffixes = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            WheelCollider wheel = controller.wheelColliders[i];
            Assert.Equal("Wheels/Wheel" + suffixes[i], PathOf(wheel.SceneObject, car));
            // Collider and effects of one index must sit on the same object; swapped entries would
            // let one wheel's slip drive another wheel's effects.
            Assert.Same(wheel.SceneObject, controller.wheelEffects[i].SceneObject);
            Assert.NotNull(wheel.SceneObject.GetComponent<AudioSource>()!.Clip);
            Assert.NotNull(controller.wheelEffects[i].SkidTrailTemplate!.GetComponent<TrailRenderer>());
            Assert.Equal("WheelMeshes/WheelMesh" + suffixes[i], PathOf(controller.wheelMeshes[i], car));
            Assert.NotNull(controller.wheelMeshes[i].FindChild("Hub")!.GetComponent<MeshRenderer>());
            // Each rotator has to point at its own mesh, or it would turn a different wheel.
            Assert.Same(controller.wheelMeshes[i], controller.wheelMeshes[i].GetComponent<TireRotator>()!.wheel);
        }
        // Left wheels on the left, front wheels in front.
        Assert.True(controller.wheelColliders[0].Transform.LocalPosition.X < 0f && controller.wheelColliders[1].Transform.LocalPosition.X > 0f);
        Assert.True(controller.wheelColliders[0].Transform.LocalPosition.Z > controller.wheelColliders[2].Transform.LocalPosition.Z);

        // The wheels' smoke emitter is the first particle system of the car; the flames come after it.
        Assert.Equal("SkidSmoke", car.GetComponentInChildren<ParticleSystem>()!.SceneObject.Name);
        Assert.NotEmpty(controller.afterburners);
        Assert.All(controller.afterburners, f => Assert.StartsWith("Jets/Afterburner", PathOf(f.SceneObject, car), StringComparison.Ordinal));

        SceneObject tailLights = car.FindChild("TailLights")!;
        Assert.False(tailLights.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(tailLights.GetComponent<TailLight>());
        Assert.NotNull(car.FindChild("AirBrake")!.GetComponent<AirBrakeAnimation>());
        Animator flaps = car.FindChild("AirBrake")!.GetComponent<Animator>()!;
        Assert.Equal(new[] { "FlapL", "FlapR" }, flaps.Poses.Select(p => p.TargetPath));
        // Poses are tied to their parameter by its text, so the spelling "Breaking" has to stay
        // the same here and in the template.
        Assert.All(flaps.Poses, p => Assert.Equal("Breaking", p.Parameter));

        VantorAudio audio = car.GetComponent<VantorAudio>()!;
        Assert.All(new[] { audio.lowAccelerationClip, audio.lowDecelerationClip, audio.highAccelerationClip, audio.highDecelerationClip, audio.afterburnerClip },
            clip => Assert.NotNull(clip));
        // The engine audio owns the sources on the car's own object; the skid sounds sit on the wheels.
        Assert.Null(car.GetComponent<AudioSource>());

        SceneObject trigger = car.FindChild("PlayerTrigger")!;
        Assert.Equal("PlayerTrigger", trigger.Tag);
        Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(car.FindChild("FuelCollector")!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(car.FindChild("FuelCollector")!.GetComponent<FuelCollector>());
        // The hull is the solid box; the two boxes above are triggers, which report contacts
        // without pushing the car.
        Assert.False(car.FindChild("Hull")!.GetComponent<BoxCollider>()!.IsTrigger);
    }

    /// <summary>
    /// Climbs from the object to the root and puts each name in front, leaving the root's own name
    /// out: WheelFL under Wheels gives "Wheels/WheelFL". The root itself gives an empty string, and
    /// an object outside the root gives its path from the top of its own tree.
    /// </summary>
    private static string PathOf(SceneObject obj, SceneObject root)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t is not null && t != root.Transform; t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
        }
        return string.Join("/", names);
    }

    [Fact]
    public void TheSelectableCarsLoadInStandOrderEachTunedItsOwnWay()
    {
        using var engine = TestGame.Create();
        CarTemplates.RegisterAll(engine);
        SceneObject[] cars = CarTemplates.LoadSelectable(engine);
        // Order counts as well as content: the first car must be the default selection.
        Assert.Equal(CarTemplates.Names, cars.Select(c => c.Name));
        Assert.Equal(Settings.DefaultSelectedCar, cars[0].Name);
        Assert.Equal(3, cars.Select(c => c.GetComponent<VantorController>()!.carDriveType).Distinct().Count());
        Assert.Equal(3, CarTemplates.Tunings.Select(t => t.Shape).Distinct().Count());
        Assert.True(engine.Templates.Contains("Prefabs/CarOriginal_multy"));
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryCarStandsStillOnItsWheels(string name)
    {
        using CarTrack track = CarTrack.Create(CarTemplates.Tunings.FirstOrDefault(t => t.Name == name) ?? CarTemplates.Original);
        // CarTrack sets the car down 0.02 above its ride height, so it gets a second to settle
        // before anything is measured. A name without an entry in Tunings runs on the original
        // car's tuning.
        track.Seconds(1f);
        Vector3 start = track.Car.Transform.Position;
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            track.Seconds(1f / 60f);
            // Sampled on each of the 60 frames and summed over linear and angular speed, since a
            // jitter could happen to be zero at the end.
            fastest = MathF.Max(fastest, track.Body.Velocity.Length() + track.Body.AngularVelocity.Length());
        }
        Assert.True(fastest < 1e-3f, $"moving at rest ({fastest})");
        // Catches a slow creep, which the speed limit alone might let through.
        Assert.True(Vector3.Distance(start, track.Car.Transform.Position) < 1e-3f);
        Assert.True(track.Controller.WheelsOnGround && track.Controller.HorizontalOnGround);
    }
}
