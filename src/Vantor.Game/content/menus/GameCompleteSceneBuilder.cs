/*
 * Sets up a fixed display scene in code: evening light and fog, a trophy on a plinth, a camera
 * facing it, music and a panel. Build makes the 3D part first, borrows the music object from the
 * level builder and then calls BuildPanel for the interface. The panel's text is composed once,
 * from the saved progress at that moment, and is not refreshed afterwards. Once built, the trophy
 * is turned by the private behaviour at the end.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Content;

/// <summary>
/// Builds the "GameComplete" scene, loaded after the last level: a trophy turning on a plinth under the evening sky,
/// a congratulation panel with the edition's name and the count of levels done, and the way back to the main menu
/// (the button, Escape / Back, or the gamepad's B).
/// </summary>
public static class GameCompleteSceneBuilder
{
    public const string CanvasName = "GameCompleteCanvas";
    public const string Title = "Congratulations!";

    /// <summary>
    /// Used for the trophy and the panel's heading, so the two match.
    /// </summary>
    private static readonly Vector4 Gold = new(0.98f, 0.76f, 0.2f, 1f);
    private static readonly Vector4 Stone = new(0.22f, 0.24f, 0.3f, 1f);

    public static void Build(Scene scene)
    {
        RenderSettings light = RenderSettings.For(scene);
        light.SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.5f));
        light.SunColor = new Vector4(1f, 0.86f, 0.7f, 1f);
        light.AmbientColor = new Vector4(0.35f, 0.32f, 0.42f, 1f);
        light.FogEnabled = true;
        light.FogColor = new Vector4(0.42f, 0.3f, 0.45f, 1f);
        light.FogStart = 30f;
        light.FogEnd = 160f;

        var stage = new SceneObject("Stage");
        // The cylinder is 1 high and centred at 0.5, so it stands on the floor and its top is at y
        // = 1, where the trophy begins.
        Render(new SceneObject("Plinth", stage.Transform), MeshLibrary.Cylinder(3f, 1f, 48, Stone, "Plinth"), new Vector3(0f, 0.5f, 0f));
        Render(new SceneObject("Floor", stage.Transform), MeshLibrary.Plane(200f, 200f, 4, new Vector4(0.16f, 0.14f, 0.2f, 1f), "Floor"), Vector3.Zero);
        var trophy = new SceneObject("Trophy", stage.Transform);
        trophy.Transform.Position = new Vector3(0f, 1f, 0f);
        // Offsets are measured from the trophy's foot. The base fills 0 to 0.4, the stem 0.4 to
        // 1.6, the ball 1.35 to 2.85 and the rim 2.45 to 2.95; the overlaps leave no gaps between
        // parts.
        Mesh cup = MeshLibrary.Composite("Trophy",
            MeshPart.At(MeshLibrary.Box(new Vector3(1.6f, 0.4f, 1.6f)), new Vector3(0f, 0.2f, 0f), Stone),
            MeshPart.At(MeshLibrary.Cylinder(0.18f, 1.2f, 16), new Vector3(0f, 1f, 0f), Gold),
            MeshPart.At(MeshLibrary.Sphere(0.75f, 24, 16), new Vector3(0f, 2.1f, 0f), Gold),
            MeshPart.At(MeshLibrary.Cylinder(0.8f, 0.5f, 24), new Vector3(0f, 2.7f, 0f), Gold));
        // Render writes the position it is given, here zero, so the height of 1 has to be set
        // again afterwards. Without that the trophy would sink into the plinth.
        Render(trophy, cup, Vector3.Zero).Transform.Position = new Vector3(0f, 1f, 0f);
        trophy.AddComponent<Turntable>();

        var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 4.2f, -9.5f);
        // Must follow the position, since the direction is worked out from where the camera
        // stands. The target lies 1.4 above the plinth's top, about the middle of the trophy,
        // which ends at y = 3.95.
        camera.Transform.LookAt(new Vector3(0f, 2.4f, 0f));
        Camera view = camera.AddComponent<Camera>();
        view.FieldOfView = 45f;
        view.ClearColor = new Vector4(0.36f, 0.25f, 0.42f, 1f);
        // The listener sits on the camera, as this scene does not build the level camera rig.
        camera.AddComponent<Engine.Audio.AudioListener>();

        LevelSceneBuilder.BuildMusic();
        BuildPanel();
    }

    private static void BuildPanel()
    {
        Canvas canvas = UiFactory.Canvas(CanvasName, MenuKit.Reference, 0.5f, 10);
        Image panel = UiFactory.Image(canvas.Transform, "Panel", MenuKit.Panel with { W = 0.86f }, new Vector2(560f, 250f));
        // Anchored to the bottom centre and raised by 40, which leaves the upper part of the
        // screen to the trophy.
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(560f, 250f));
        Text heading = UiFactory.Text(panel.Transform, "Title", Title, 44, TextAnchor.MiddleCenter, new Vector2(520f, 60f));
        heading.Color = Gold;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(520f, 60f));
        Text message = UiFactory.Text(panel.Transform, "Message", Message(), 22, TextAnchor.MiddleCenter, new Vector2(520f, 80f));
        message.Color = MenuKit.TextColour;
        // Measured from the panel's top edge, the heading takes 14 to 74 and this text 80 to 160,
        // so neither overlaps the other. A longer message needs these offsets and the panel's
        // height changed together.
        message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(520f, 80f));
        Button menu = MenuKit.Button(panel.Transform, "Menu", "Main menu", new Vector2(0f, -170f), new Vector2(300f, 54f), 26);
        menu.OnClick.AddListener(GameState.Instance.LoadMenu);
        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        // The same handler as the button, so the key and the click leave the scene in the same
        // way.
        screen.back = GameState.Instance.LoadMenu;
        canvas.SceneObject.AddComponent<MenuNavigator>();
    }

    /// <summary>What the panel says: the edition and how many of its levels are done.</summary>
    internal static string Message()
    {
        Settings settings = Settings.Instance;
        string[] levels;
        try
        {
            levels = settings.GetSceneNames();
        }
        catch (ArgumentOutOfRangeException)
        {
            // If the settings cannot give a list of scenes, the panel still appears and reports 0
            // of 0 levels.
            levels = [];
        }
        // A level counts as done when the preference stored under its scene name equals the
        // completion marker. With five scenes and three marked, the text says 3 of 5.
        int done = levels.Count(l => l.Length > 0 && Engine.Services.Preferences.GetString(l, string.Empty) == Settings.LevelCompleteString);
        return $"You have driven {settings.GetGameName()} to the end.\n{done} of {levels.Length} levels completed.";
    }

    /// <summary>
    /// Also moves the object, unlike the helper of the same name in the level builder. The material
    /// is white because the colours are part of the meshes.
    /// </summary>
    private static MeshRenderer Render(SceneObject obj, Mesh mesh, Vector3 position)
    {
        obj.Transform.Position = position;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Vector4.One, null, mesh.Name);
        return renderer;
    }

    /// <summary>Turns the trophy slowly in real time, so it turns at the same pace whatever the frame rate.</summary>
    private sealed class Turntable : Behaviour
    {
        /// <summary>
        /// Scaling by the frame's duration gives 0.5 per frame at 60 frames a second and 1 at 30,
        /// the same turn per second. Unscaled time keeps it turning even if the game's time scale
        /// is zero, and world space keeps the axis upright.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, 30f * Time.UnscaledDeltaTime, Space.World);
    }
}
