/*
 * Builds a small level that tests can drive by hand, with scripted wheel contact and speed in
 * place of real driving. Create registers the scenes and loads a boot scene for the music, then
 * "City_3", whose builder calls Build on the same fixture. Build fills in the fields that the
 * lookup properties read, so those work only once the level is loaded. A test then sets the car's
 * values, teleports it into a trigger and calls Steps so that physics can notice, and disposes the
 * fixture at the end.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Multiplayer;
using Vantor.Vehicle;

namespace Vantor.Game.Tests;

/// <summary>A car whose reported wheel contact and speed a test sets; its posture comes from its real transform.</summary>
internal sealed class ScriptedCar : VantorController
{
    /// <summary>
    /// On the ground and at speed 0 unless a test changes it; the two overrides below pass these
    /// fields on as the car's state.
    /// </summary>
    public bool wheelsOnGround = true;
    public float speed;

    public override float CurrentSpeed => speed;

    public override bool WheelsOnGround => wheelsOnGround;
}

/// <summary>
/// A small single-player level on the real engine and physics: the level state, the UI parent with controls, pause
/// menu and level-complete menu, a time display, the car (rigid body without gravity, a hull, a "PlayerTrigger"
/// child and the fuel collector), canisters, a water volume and a finish line. The car is moved by teleporting it.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Height 1 is shared with the canisters and the finish line, so moving the car in x or z alone
    /// is enough to reach them.
    /// </summary>
    public static readonly Vector3 CarStart = new(0f, 1f, 0f);

    private LevelFixture(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public LevelState State => SceneObject.Find("LevelState")!.GetComponent<LevelState>()!;

    /// <summary>
    /// Looks for an active object named "Car" first and falls back to the one Build made last,
    /// which may be inactive by then.
    /// </summary>
    public SceneObject? Car => Engine.AllActiveObjects().FirstOrDefault(o => o.Name == "Car") ?? carObject;

    public ScriptedCar Controller => carObject!.GetComponent<ScriptedCar>()!;

    public SceneObject UiCanvas => uiParent!.FindChild("UiCanvas")!;

    public SceneObject PauseMenu => uiParent!.FindChild("PauseMenuCanvas")!;

    public SceneObject LevelCompleteMenu => uiParent!.FindChild("LevelCompleteCanvas")!;

    /// <summary>
    /// Searches the pause menu only, so the names that work are "Continue", "Options", "Menu" and
    /// "Restart".
    /// </summary>
    public Button Button(string name) => PauseMenu.FindDescendant(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Exists only in a level created with timed set.
    /// </summary>
    public Text TimeText => uiParent!.FindDescendant("Time")!.GetComponent<Text>()!;

    public List<SceneObject> Canisters { get; } = new();

    public SceneObject Water => SceneObject.Find("Water")!;

    public SceneObject Finish => SceneObject.Find("Finish")!;

    private SceneObject? uiParent;
    /// <summary>
    /// Both fields are set while the scene is being built, and loading "City_3" again replaces
    /// them.
    /// </summary>
    private SceneObject? carObject;

    /// <summary>Builds "City_3" (and the scenes its menus go to) and loads it; one frame has not run yet.</summary>
    public static LevelFixture Create(int canisters = 2, bool timed = true, string? difficulty = null, int completionScore = 0, bool finishLine = true, bool remoteCar = false, Action? beforeLoad = null)
    {
        GameEngine engine = TestGame.Create();
        // Stored before any scene loads, so the level starts with this difficulty; null leaves the
        // preference untouched.
        if (difficulty is not null)
        {
            engine.Preferences.SetString(Settings.DifficultyKey, difficulty);
        }
        var fixture = new LevelFixture(engine);
        engine.AddScene("Boot", _ => new SceneObject("Music").AddComponent<Music>());
        engine.AddEmptyScenes("MainMenu", "Lobby", "City_4");
        // The builder runs at load time, not here, and runs again on a restart of the level.
        engine.AddScene("City_3", _ => fixture.Build(canisters, timed, completionScore, finishLine, remoteCar));
        engine.Scenes.LoadNow("Boot");
        // Runs when the music object exists but the level does not, which is the place to change
        // settings the level reads as it starts.
        beforeLoad?.Invoke();
        engine.Scenes.LoadNow("City_3");
        return fixture;
    }

    private void Build(int canisters, bool timed, int completionScore, bool finishLine, bool remoteCar)
    {
        var levelObject = new SceneObject("LevelState");
        LevelState state = levelObject.AddComponent<LevelState>();
        state.completionScore = completionScore;

        uiParent = new SceneObject("UiParent") { Tag = "UiParent" };
        uiParent.AddComponent<Canvas>();
        var controls = new SceneObject("UiCanvas", uiParent.Transform);
        if (timed)
        {
            var time = new SceneObject("Time", controls.Transform);
            time.AddComponent<Text>();
            time.AddComponent<DisplayTime>();
        }
        var pause = new SceneObject("PauseMenuCanvas", uiParent.Transform);
        pause.AddComponent<PauseCanvas>();
        foreach (string name in new[] { "Continue", "Options", "Menu", "Restart" })
        {
            var buttonObject = new SceneObject(name, pause.Transform);
            buttonObject.AddComponent<Button>();
            new SceneObject("Label", buttonObject.Transform).AddComponent<Text>().Content = name;
        }
        // Both menus start hidden, as in play; the fixture still reaches them as children of the
        // UI parent.
        pause.SetActive(false);
        var complete = new SceneObject("LevelCompleteCanvas", uiParent.Transform);
        complete.AddComponent<LevelCompleteCanvas>();
        complete.SetActive(false);

        carObject = new SceneObject("Car") { Tag = "Player" };
        carObject.Transform.Position = CarStart;
        Rigidbody body = carObject.AddComponent<Rigidbody>();
        // Without gravity the car stays where a test puts it instead of falling between steps.
        body.UseGravity = false;
        body.Mass = 1200f;
        carObject.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
        carObject.AddComponent<ScriptedCar>();
        if (remoteCar)
        {
            // Marks the car as belonging to another player.
            carObject.AddComponent<NetworkView>().IsMine = false;
        }
        carObject.AddComponent<FuelCollector>();
        var trigger = new SceneObject("CarTrigger", carObject.Transform) { Tag = "PlayerTrigger" };
        BoxCollider triggerBox = trigger.AddComponent<BoxCollider>();
        // Slightly larger than the hull, by 0.1 at each side and end and 0.25 above and below, so
        // the trigger reaches out past the solid body.
        triggerBox.Size = new Vector3(2f, 1f, 4.4f);
        triggerBox.IsTrigger = true;

        for (int i = 0; i < canisters; i++)
        {
            var fuel = new SceneObject("Fuel" + i) { Tag = "Fuel" };
            // The canisters stand 20 apart along z: the first at 20, the second at 40. The car's
            // trigger ends at z 2.2 at the start, so nothing is collected until a test moves the
            // car.
            fuel.Transform.Position = new Vector3(0f, 1f, 20f * (i + 1));
            SphereCollider sphere = fuel.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.IsTrigger = true;
            fuel.AddComponent<FuelRotator>();
            Canisters.Add(fuel);
        }

        var water = new SceneObject("Water");
        water.Transform.Position = new Vector3(0f, -20f, 0f);
        BoxCollider waterBox = water.AddComponent<BoxCollider>();
        // Centred at -20 and 4 high, the water reaches up to y -18, far below the car's start.
        waterBox.Size = new Vector3(200f, 4f, 200f);
        waterBox.IsTrigger = true;
        water.AddComponent<WaterCollision>();

        if (finishLine)
        {
            var finish = new SceneObject("Finish");
            // Off to the side at x 100, away from the row of canisters, so reaching one does not
            // touch the other. Without a finish line the level state's reference stays unset.
            finish.Transform.Position = new Vector3(100f, 1f, 0f);
            BoxCollider finishBox = finish.AddComponent<BoxCollider>();
            finishBox.Size = new Vector3(2f, 4f, 10f);
            finishBox.IsTrigger = true;
            state.finishLineController = finish.AddComponent<FinishLineController>();
        }
    }

    /// <summary>Teleports the car (at rest) to a world position.</summary>
    public void MoveCarTo(Vector3 position) => carObject!.Transform.Position = position;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // 0.02 seconds is one physics step, so a count of 50 plays one second.
            Engine.Step(0.02f);
        }
    }

    public void Dispose() => Engine.Dispose();
}
