using System.Numerics;
using Vantor.Engine;
using Vantor.Content;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

/// <summary>
/// A real car template on a flat proving ground (plus whatever a test adds), on the real engine and physics, one
/// physics step per frame unless a test asks otherwise. The car has started when <see cref="Create"/> returns.
/// </summary>
internal sealed class CarTrack : IDisposable
{
    private CarTrack(GameEngine engine, SceneObject car)
    {
        Engine = engine;
        Car = car;
    }

    public GameEngine Engine { get; }

    public SceneObject Car { get; }

    public VantorController Controller => Car.GetComponent<VantorController>()!;

    public UserInputHandler InputHandler => Car.GetComponent<UserInputHandler>()!;

    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

    public WheelCollider[] Wheels => Controller.wheelColliders;

    /// <summary>Builds the track with the car standing at <paramref name="at"/> (ground level), facing <paramref name="rotation"/>.</summary>
    public static CarTrack Create(CarTuning? tuning = null, Vector3? at = null, Quaternion? rotation = null, Action? extra = null, bool ground = true,
        Action<SceneObject>? prepareTemplate = null)
    {
        GameEngine engine = TestGame.Create();
        CarTemplates.RegisterAll(engine);
        tuning ??= CarTemplates.Original;
        CarTemplates.Register(engine, tuning);
        SceneObject? car = null;
        engine.AddScene("Track", _ =>
        {
            if (ground)
            {
                ProvingGround.Flat();
            }
            extra?.Invoke();
            SceneObject template = engine.Templates.Load(CarTemplates.PathOf(tuning.Name))!;
            prepareTemplate?.Invoke(template);
            Vector3 position = (at ?? Vector3.Zero) + new Vector3(0f, CarBuilder.RideHeight(tuning) + 0.02f, 0f);
            car = SceneObject.Instantiate(template, position, rotation ?? Quaternion.Identity);
        });
        engine.Scenes.LoadNow("Track");
        var track = new CarTrack(engine, car!);
        track.Frames(1);
        return track;
    }

    /// <summary>A variant of the default car under its own name.</summary>
    public static CarTuning Variant(Func<CarTuning, CarTuning> change) => change(CarTemplates.Original with { Name = "TestCar" });

    public static void Axes(float horizontal = 0f, float vertical = 0f, float jump = 0f, float fire1 = 0f, float fire2 = 0f)
    {
        VirtualInput.SetAxis(DrivingAxes.Steering, horizontal);
        VirtualInput.SetAxis(DrivingAxes.Throttle, vertical);
        VirtualInput.SetAxis(DrivingAxes.Handbrake, jump);
        VirtualInput.SetAxis(DrivingAxes.Jets, fire1);
        VirtualInput.SetAxis(DrivingAxes.AirBrake, fire2);
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step(0.02f);
        }
    }

    /// <summary>Runs the game's own frame rate (60 per second) for the given time.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(1f / 60f);
        }
    }

    /// <summary>Lets the car settle on its wheels and stops the input bridge, so a test calls the controller itself.</summary>
    public CarTrack Manual(int settleFrames = 50)
    {
        Frames(settleFrames);
        InputHandler.Enabled = false;
        return this;
    }

    public void Dispose() => Engine.Dispose();
}
