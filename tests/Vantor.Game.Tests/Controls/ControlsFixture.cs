using System.Numerics;
using System.Reflection;
using Vantor.Engine.Testing;
using Vantor.Engine;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Controls;

/// <summary>Which car the level gets.</summary>
internal enum TestCar
{
    /// <summary>No car (the HUD before a race creates it).</summary>
    None,

    /// <summary>A body floating without gravity, with the controller but no wheels: its velocity is what a test sets.</summary>
    Floating,

    /// <summary>A real car on four wheel colliders with the input bridge, standing on flat ground.</summary>
    Wheeled,
}

/// <summary>
/// A level scene on the real engine: the UI parent with the HUD built by <see cref="HudLayouts.Build"/>, a pause menu
/// (built after the HUD, so the pause buttons find it when pressed), the car, and optionally a camera. Pointer input
/// goes through the UI toolkit's injection; frames are stepped.
/// </summary>
internal sealed class ControlsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private ControlsFixture(GameEngine engine)
    {
        Engine = engine;
        engine.Application.Urls.Launcher = OpenedUrls.Add;
    }

    public GameEngine Engine { get; }

    public List<string> OpenedUrls { get; } = new();

    public SceneObject UiParent { get; private set; } = null!;

    public SceneObject UiCanvas { get; private set; } = null!;

    public PauseCanvas PauseMenu { get; private set; } = null!;

    public IReadOnlyList<SceneObject> Layouts { get; private set; } = Array.Empty<SceneObject>();

    public SceneObject? Car { get; private set; }

    public VantorController? Controller { get; private set; }

    public Rigidbody? Body { get; private set; }

    public Camera? Camera { get; private set; }

    public GenericInput Input => UiCanvas.GetComponent<GenericInput>()!;

    public SceneObject ActiveLayout => Layouts.Single(l => l.ActiveSelf);

    /// <summary>Builds and loads the scene; the start phase has not run yet.</summary>
    public static ControlsFixture Create(string selectedUi = HudLayouts.SimpleVintage, TestCar car = TestCar.Floating, string scene = "City_3",
        bool camera = false, Action<ControlsFixture>? extra = null, Action<GameEngine>? beforeLoad = null)
    {
        GameEngine engine = TestGame.Create();
        var fixture = new ControlsFixture(engine);
        engine.Preferences.SetString(Settings.SelectedUiKey, selectedUi);
        beforeLoad?.Invoke(engine);
        engine.AddEmptyScenes("MainMenu");
        engine.AddScene(scene, _ =>
        {
            fixture.BuildUi(selectedUi);
            fixture.BuildCar(car);
            if (camera)
            {
                var cameraObject = new SceneObject("MainCamera") { Tag = Vantor.Engine.Rendering.Camera.MainCameraTag };
                fixture.Camera = cameraObject.AddComponent<Camera>();
                cameraObject.AddComponent<AudioListener>();
            }
            extra?.Invoke(fixture);
        });
        engine.Scenes.LoadNow(scene);
        return fixture;
    }

    private void BuildUi(string selectedUi)
    {
        Canvas canvas = UiFactory.Canvas("UiParent", new Vector2(1280f, 720f), 0.7f);
        UiParent = canvas.SceneObject;
        UiParent.Tag = "UiParent";
        UiCanvas = UiFactory.Element(UiParent.Transform, "UiCanvas").Stretch().SceneObject;
        Layouts = HudLayouts.Build(UiCanvas.Transform, selectedUi);

        RectTransform menu = UiFactory.Element(UiParent.Transform, "PauseMenuCanvas").Stretch();
        PauseMenu = menu.SceneObject.AddComponent<PauseCanvas>();
        string[] names = { "Continue", "Options", "Menu", "Restart" };
        for (int i = 0; i < names.Length; i++)
        {
            Button button = UiFactory.Button(menu.Transform, names[i], names[i], new Vector2(300f, 60f));
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f - (80f * i)), new Vector2(300f, 60f));
        }
        menu.SceneObject.FindChild("Continue")!.GetComponent<Button>()!.OnClick.AddListener(PauseMenu.OnContinue);
        menu.SceneObject.SetActive(false);
    }

    private void BuildCar(TestCar kind)
    {
        switch (kind)
        {
            case TestCar.Floating:
            {
                Car = new SceneObject("Car") { Tag = "Player" };
                Car.Transform.Position = new Vector3(0f, 50f, 0f);
                Body = Car.AddComponent<Rigidbody>();
                Body.UseGravity = false;
                Body.Mass = 1200f;
                Car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
                Controller = Car.AddComponent<VantorController>();
                break;
            }
            case TestCar.Wheeled:
            {
                var ground = new SceneObject("Ground");
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

                TestChassis chassis = TestChassis.Create(new Vector3(0f, TestChassis.RideHeight, 0f), name: "Car");
                Car = chassis.Root;
                Car.Tag = "Player";
                Body = chassis.Body;
                new SceneObject("Smoke", Car.Transform).AddComponent<ParticleSystem>();
                var effects = new CarWheelEffects[4];
                var meshes = new SceneObject[4];
                for (int i = 0; i < 4; i++)
                {
                    SceneObject wheel = chassis.Wheels[i].SceneObject;
                    wheel.AddComponent<AudioSource>();
                    effects[i] = wheel.AddComponent<CarWheelEffects>();
                    meshes[i] = new SceneObject("Mesh" + i, Car.Transform);
                }
                VantorController controller = Car.AddComponent<VantorController>();
                controller.wheelColliders = chassis.Wheels;
                controller.wheelMeshes = meshes;
                controller.wheelEffects = effects;
                controller.maximumSteerAngle = 25f;
                controller.fullTorqueOverAllWheels = 2000f;
                controller.reverseTorque = 500f;
                controller.brakeTorque = 20000f;
                controller.slipLimit = 0.3f;
                controller.tractionControl = 0.5f;
                controller.topspeed = 140f;
                Controller = controller;
                Car.AddComponent<UserInputHandler>();
                break;
            }
        }
    }

    public SceneObject Control(string name) => ActiveLayout.FindDescendant(name)!;

    public Vector2 CentreOf(string name) => RectTransform.Of(Control(name)).ScreenRect.Center;

    /// <summary>One pointer sample, then one frame.</summary>
    public void Touch(int finger, Vector2 at, bool pressed, float frameSeconds = Frame)
    {
        Engine.Ui.InjectPointer(finger, at, pressed);
        Engine.Step(frameSeconds);
    }

    public void Press(int finger, string control) => Touch(finger, CentreOf(control), true);

    public void Release(int finger, string control) => Touch(finger, CentreOf(control), false);

    /// <summary>Presses and releases a control in one frame (a click on a button).</summary>
    public void Click(string control)
    {
        Vector2 at = CentreOf(control);
        Engine.Ui.InjectPointer(0, at, true);
        Engine.Ui.InjectPointer(0, at, false);
        Engine.Step(Frame);
    }

    /// <summary>Frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step(0.02f);
        }
    }

    public static float Axis(string name) => VirtualInput.GetAxis(name);

    /// <summary>Sets a value the drive model computes (revs, throttle), as its last drive step would have left it.</summary>
    public void SetControllerValue(string property, float value) =>
        typeof(VantorController).GetProperty(property)!.SetValue(Controller, value);

    /// <summary>A room client that reports itself connected and ready, as in a race, installed as the game's client.</summary>
    public static RoomClient ReportConnected()
    {
        var client = new RoomClient(new RoomClientSettings());
        typeof(RoomClient).GetProperty(nameof(RoomClient.State), BindingFlags.Public | BindingFlags.Instance)!
            .SetValue(client, ClientState.Joined);
        Assert.True(client.IsConnectedAndReady);
        PlayerNetwork.Client = client;
        return client;
    }

    public void Dispose() => Engine.Dispose();
}
