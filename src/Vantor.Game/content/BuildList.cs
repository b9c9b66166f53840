using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>
/// The game's scenes in build order. The order matters: online races address race scenes by build index, and
/// the room screen's drop-down entry 0 is build index 1. Network scenes have "photon" in their asset path.
/// </summary>
public static class BuildList
{
    public static readonly IReadOnlyList<(string Name, string Path)> Scenes = Build();

    private static List<(string, string)> Build()
    {
        var scenes = new List<(string, string)>
        {
            ("MainMenu", "Scenes/MainMenu.scene"),
            ("Race_multy_1", "Scenes/photon/Race_multy_1.scene"),
            ("Race_multy_2", "Scenes/photon/Race_multy_2.scene"),
            ("Race_multy_3", "Scenes/photon/Race_multy_3.scene"),
            ("Lobby", "Scenes/photon/Lobby.scene"),
        };
        for (int i = 1; i <= 10; i++)
        {
            scenes.Add(($"City_{i}", $"Scenes/City_{i}.scene"));
        }
        scenes.Add(("FreeJump_1", "Scenes/FreeJump_1.scene"));
        scenes.Add(("GameComplete", "Scenes/GameComplete.scene"));
        return scenes;
    }

    /// <summary>
    /// Adds every scene to the engine's build list. <paramref name="builderFor"/> gives the builder of a scene
    /// that exists; the others are placeholders that load and say so.
    /// </summary>
    public static void Register(GameEngine engine, Func<string, Action<Scene>?> builderFor)
    {
        foreach ((string name, string path) in Scenes)
        {
            Action<Scene> build = builderFor(name) ?? (_ => Placeholder(name));
            engine.Scenes.Add(new SceneDefinition(name, path, build));
        }
    }

    /// <summary>Fills the scene being built with a notice that it does not exist yet.</summary>
    internal static void Placeholder(string name)
    {
        string message = $"Scene \"{name}\" is not built yet: this is a placeholder.";
        Canvas canvas = UiFactory.Canvas("Placeholder", new Vector2(1280f, 720f));
        UiFactory.Panel(canvas.Transform, "Backdrop", new Vector4(0.08f, 0.1f, 0.14f, 1f));
        Text text = UiFactory.Text(canvas.Transform, "Message", message, 30, TextAnchor.MiddleCenter, new Vector2(1100f, 80f));
        text.Color = Vector4.One;
        // A way back for the player: the button, or Escape / the gamepad's B.
        Button back = MenuKit.Button(canvas.Transform, "Menu", "Back to the menu", new Vector2(0f, -440f), new Vector2(300f, 54f), 26);
        back.OnClick.AddListener(Core.GameState.Instance.LoadMenu);
        Frontend.MenuScreen screen = canvas.SceneObject.AddComponent<Frontend.MenuScreen>();
        screen.back = Core.GameState.Instance.LoadMenu;
        canvas.SceneObject.AddComponent<Frontend.MenuNavigator>();
        Log.Warning(message);
    }
}
