/*
 * Checks the registered car templates in three ways: their structure (names, tags, colliders,
 * wheels, effects, sounds), their rest on the physics ground, and the independence of a copy from
 * its template. The structural tests load a template into a fresh engine through LoadCar and
 * inspect it without stepping. The standing test leaves the setup to CarTrack, while the copy test
 * builds its own scene and uses reflection over component fields, with Fields, Snapshot and Show
 * turning a template into comparable text.
 */
using System.Numerics;
using System.Reflection;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

public sealed class CarTemplateTests
{
    /// <summary>
    /// The network car is appended by hand because the tests that use this list must cover it along
    /// with the names in CarTemplates.Names.
    /// </summary>
    public static TheoryData<string> AllCars() => new(CarTemplates.Names.Append(CarTemplates.NetworkCarName));

    public static TheoryData<string, int> AllCarWheels()
    {
        var data = new TheoryData<string, int>();
        foreach (string name in CarTemplates.Names.Append(CarTemplates.NetworkCarName))
        {
            for (int i = 0; i < 4; i++)
            {
                data.Add(name, i);
            }
        }
        return data;
    }

    /// <summary>
    /// Indexed like the controller's wheel arrays: 0 and 1 are the front pair, 2 and 3 the rear,
    /// and even numbers are on the left. The side and front checks in the wheel test rest on this
    /// order.
    /// </summary>
    private static readonly string[] WheelSuffixes = { "FL", "FR", "RL", "RR" };

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryCarTemplateHasItsNameBodyAndTriggers(string name)
    {
        using var engine = TestGame.Create();
        SceneObject car = LoadCar(engine, name);

        Assert.Equal(name, car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<UserInputHandler>());
        SceneObject trigger = car.FindChild("PlayerTrigger")!;
        Assert.Equal("PlayerTrigger", trigger.Tag);
        Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(trigger.GetComponent<CameraLoopLocker>()); // loop zones lock the camera to every car
        Assert.True(car.FindChild("FuelCollector")!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(car.FindChild("FuelCollector")!.GetComponent<FuelCollector>());
        Assert.False(car.FindChild("Hull")!.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Theory]
    [MemberData(nameof(AllCarWheels))]
    public void EveryWheelOfEveryCarHasItsColliderEffectsAndMesh(string name, int i)
    {
        using var engine = TestGame.Create();
        SceneObject car = LoadCar(engine, name);
        VantorController controller = car.GetComponent<VantorController>()!;

        // The same index must lead to the same corner in wheelColliders, wheelEffects and
        // wheelMeshes. Reordering one array alone breaks the path or identity checks that follow.
        WheelCollider wheel = controller.wheelColliders[i];
        Assert.Equal("Wheels/Wheel" + WheelSuffixes[i], PathOf(wheel.SceneObject, car));
        Assert.Same(wheel.SceneObject, controller.wheelEffects[i].SceneObject);
        Assert.NotNull(wheel.SceneObject.GetComponent<AudioSource>()!.Clip);
        Assert.NotNull(controller.wheelEffects[i].SkidTrailTemplate!.GetComponent<TrailRenderer>());
        Assert.Equal("WheelMeshes/WheelMesh" + WheelSuffixes[i], PathOf(controller.wheelMeshes[i], car));
        Assert.NotNull(controller.wheelMeshes[i].FindChild("Hub")!.GetComponent<MeshRenderer>());
        Assert.Same(controller.wheelMeshes[i], controller.wheelMeshes[i].GetComponent<TireRotator>()!.wheel);
        // Left wheels on the left, front wheels in front.
        Vector3 at = wheel.Transform.LocalPosition;
        Assert.True(i % 2 == 0 ? at.X < 0f : at.X > 0f, $"wheel {i} at x {at.X}");
        // Pairs each wheel with the one on the same side at the other axle: 0 with 2 and 1 with 3.
        // Wheel 1 (FR) must therefore have a larger Z than wheel 3 (RR).
        Vector3 partner = controller.wheelColliders[i < 2 ? i + 2 : i - 2].Transform.LocalPosition;
        Assert.True(i < 2 ? at.Z > partner.Z : at.Z < partner.Z, $"wheel {i} at z {at.Z}");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryCarTemplateHasItsEffectsLightsAndSounds(string name)
    {
        using var engine = TestGame.Create();
        SceneObject car = LoadCar(engine, name);
        VantorController controller = car.GetComponent<VantorController>()!;

        // The wheels' smoke emitter is the first particle system of the car; the flames come after it.
        Assert.Equal("SkidSmoke", car.GetComponentInChildren<ParticleSystem>()!.SceneObject.Name);
        Assert.NotEmpty(controller.afterburners);
        Assert.All(controller.afterburners, f => Assert.StartsWith("Jets/Afterburner", PathOf(f.SceneObject, car), StringComparison.Ordinal));

        SceneObject tailLights = car.FindChild("TailLights")!;
        Assert.False(tailLights.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(tailLights.GetComponent<TailLight>());
        Assert.NotNull(car.FindChild("AirBrake")!.GetComponent<AirBrakeAnimation>());
        Animator flaps = car.FindChild("AirBrake")!.GetComponent<Animator>()!;
        // Compares as a sequence, so the left flap's pose has to come first and no further pose
        // may exist.
        Assert.Equal(new[] { "FlapL", "FlapR" }, flaps.Poses.Select(p => p.TargetPath));
        Assert.All(flaps.Poses, p => Assert.Equal("Breaking", p.Parameter));

        VantorAudio audio = car.GetComponent<VantorAudio>()!;
        Assert.All(new[] { audio.lowAccelerationClip, audio.lowDecelerationClip, audio.highAccelerationClip, audio.highDecelerationClip, audio.afterburnerClip },
            clip => Assert.NotNull(clip));
        // The engine audio owns the sources on the car's own object; the skid sounds sit on the wheels.
        Assert.Null(car.GetComponent<AudioSource>());
    }

    private static SceneObject LoadCar(GameEngine engine, string name)
    {
        // Registration has to come before the load, which looks the car up by its path. The result
        // is the template itself, not an instance placed in a scene.
        CarTemplates.RegisterAll(engine);
        return engine.Templates.Load(CarTemplates.PathOf(name))!;
    }

    private static string PathOf(SceneObject obj, SceneObject root)
    {
        var names = new List<string>();
        // Climbs from the object to the root, putting each name in front, so a front left collider
        // yields "Wheels/WheelFL". The root's own name is left out, and asking for the root itself
        // gives an empty path.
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
        Assert.Equal(CarTemplates.Names, cars.Select(c => c.Name));
        Assert.Equal(Settings.DefaultSelectedCar, cars[0].Name);
        // Counts different values rather than naming them: the selectable cars must show exactly
        // three drive types between them, and the tunings exactly three shapes.
        Assert.Equal(3, cars.Select(c => c.GetComponent<VantorController>()!.carDriveType).Distinct().Count());
        Assert.Equal(3, CarTemplates.Tunings.Select(t => t.Shape).Distinct().Count());
        Assert.True(engine.Templates.Contains("Prefabs/CarOriginal_multy"));
    }

    /// <summary>
    /// A name without an entry in Tunings is tested with the Original tuning.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryCarStandsStillOnItsWheels(string name)
    {
        using CarTrack track = CarTrack.Create(CarTemplates.Tunings.FirstOrDefault(t => t.Name == name) ?? CarTemplates.Original);
        // One second lets the suspension settle from the small drop at the start; only the second
        // after it is measured.
        track.Seconds(1f);
        Vector3 start = track.Car.Transform.Position;
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            track.Seconds(1f / 60f);
            // Adds linear and angular speed into one figure, so sliding and rocking on the spot
            // both count, and keeps the worst single frame.
            fastest = MathF.Max(fastest, track.Body.Velocity.Length() + track.Body.AngularVelocity.Length());
        }
        Assert.True(fastest < 1e-3f, $"moving at rest ({fastest})");
        Assert.True(Vector3.Distance(start, track.Car.Transform.Position) < 1e-3f);
        Assert.True(track.Controller.WheelsOnGround && track.Controller.HorizontalOnGround);
    }

    // Driving a copy hard (throttle, steering, jets, handbrake) must leave its template exactly as it was, and no
    // copy may hold a plain object of its template's: whatever runs in a copy is the copy's own.
    [Theory]
    [MemberData(nameof(AllCars))]
    public void ACopyOfEveryCarSharesNoRunTimeStateWithItsTemplate(string name)
    {
        using var engine = TestGame.Create();
        CarTemplates.RegisterAll(engine);
        SceneObject? copy = null;
        SceneObject template = engine.Templates.Load(CarTemplates.PathOf(name))!;
        engine.AddScene("Track", _ =>
        {
            ProvingGround.Flat();
            copy = SceneObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        });
        // Taken before the scene loads, because the callback makes the copy during the load. A
        // change to the template by instantiation itself would show up as well.
        List<string> before = Snapshot(template);
        engine.Scenes.LoadNow("Track");

        Component[] originals = template.GetComponentsInChildren<Component>();
        Component[] copies = copy!.GetComponentsInChildren<Component>();
        // Originals and copies are paired by index from here on, so equal counts are a
        // precondition of the loop.
        Assert.Equal(originals.Length, copies.Length);
        for (int i = 0; i < originals.Length; i++)
        {
            foreach (FieldInfo field in Fields(originals[i].GetType()))
            {
                object? mine = field.GetValue(copies[i]);
                // Lists what may be the same in both: nothing, strings, delegates, empty arrays,
                // values, types marked with SharedByCopies, and scene references that lead outside
                // the copy. Anything else, such as a filled array or a plain state object, must be
                // a different instance.
                bool shareable = mine is null or string or Delegate or Array { Length: 0 } || mine.GetType().IsValueType ||
                                 mine.GetType().IsDefined(typeof(SharedByCopiesAttribute), true) ||
                                 (mine is SceneObject or Component or Transform && !IsInside(mine, copy));
                Assert.True(shareable || !ReferenceEquals(mine, field.GetValue(originals[i])),
                    $"{originals[i].GetType().Name}.{field.Name} is the template's own {mine?.GetType().Name}");
            }
        }

        CarTrack.Axes(horizontal: 1f, vertical: 1f, jump: 0.5f, fire1: 1f);
        for (int i = 0; i < 180; i++)
        {
            engine.Step(1f / 60f);
        }
        CarTrack.Axes();
        // Guards the comparison after it: had the copy stayed put, an unchanged template would
        // prove nothing.
        Assert.True(copy.GetComponent<Rigidbody>()!.Velocity.Length() > 5f, "the copy drove");
        Assert.Equal(before, Snapshot(template));
    }

    /// <summary>
    /// Compares the top of the value's hierarchy with root, so root has to be a top-level object,
    /// as the copy is. Only the three scene types are accepted; the caller tests for them first.
    /// </summary>
    private static bool IsInside(object value, SceneObject root)
    {
        SceneObject obj = value switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            Transform t => t.SceneObject,
            _ => throw new ArgumentException(null, nameof(value)),
        };
        return obj.Transform.Root == root.Transform;
    }

    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        // Reflection on a derived type does not return the private fields of its base classes, so
        // each level is asked for its own. DeclaredOnly keeps inherited fields from appearing
        // twice.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }

    /// <summary>Every field of every component below <paramref name="root"/>: values, contents of value arrays and lists, identities of the rest.</summary>
    private static List<string> Snapshot(SceneObject root)
    {
        var lines = new List<string>();
        foreach (Component c in root.GetComponentsInChildren<Component>())
        {
            foreach (FieldInfo f in Fields(c.GetType()))
            {
                object? v = f.GetValue(c);
                // The string arm must stand before the enumerable one, since a string is also a
                // sequence of characters. Collections are written out item by item, so a changed
                // element alters the line even when the array is the same.
                string shown = v switch
                {
                    null => "null",
                    string text => text,
                    System.Collections.IEnumerable items and not string => string.Join(",", items.Cast<object?>().Select(Show)),
                    _ => Show(v),
                };
                lines.Add($"{c.SceneObject.Name}/{c.GetType().Name}.{f.Name}={shown}");
            }
            // Adds the object's local pose, so a template that was moved or turned differs too.
            lines.Add($"{c.SceneObject.Name} at {c.Transform.LocalPosition} {c.Transform.LocalRotation}");
        }
        return lines;
    }

    /// <summary>
    /// Values print their content, other objects their type and identity hash, which ignores
    /// GetHashCode overrides. A swapped object therefore changes the text, while a change inside it
    /// does not; the reference check in the copy test covers that side.
    /// </summary>
    private static string Show(object? v) =>
        v is null ? "null" : v.GetType().IsValueType ? v.ToString()! : $"{v.GetType().Name}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v)}";
}
