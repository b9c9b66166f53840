using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Content;

/// <summary>Registers the game's scenes and templates with an engine: the single entry the executable and tests use.</summary>
public static class GameContent
{
    /// <summary>
    /// The message of the last level that could not be loaded (its file missing or malformed), naming the file, the
    /// place in it and the problem; null while every level load of this engine succeeded. It stays set after the
    /// game has gone back to its first scene, so menus can keep showing it.
    /// </summary>
    public static string? LastLevelError => GameEngine.Current.FindSingleton<LevelErrors>()?.last;

    public static void Register(GameEngine engine, LevelSceneOptions options)
    {
        BuildList.Register(engine, name => scene => BuildScene(name, scene, options));
    }

    /// <summary>The level file of a scene, or null when the scene has none.</summary>
    public static string? LevelPath(string folder, string sceneName)
    {
        string path = Path.Combine(folder, sceneName + ".json");
        return File.Exists(path) ? path : null;
    }

    /// <summary>Whether a scene is a level: one of the edition's catalogue or a race scene. Levels need their file.</summary>
    public static bool IsLevelScene(string sceneName)
    {
        if (sceneName.Contains("multy", StringComparison.Ordinal))
        {
            return true;
        }
        try
        {
            return Array.IndexOf(Settings.Instance.GetSceneNames(), sceneName) >= 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // an edition without a catalogue has no levels
        }
    }

    private static void BuildScene(string name, Scene scene, LevelSceneOptions options)
    {
        if (name == Settings.MainMenuSceneName)
        {
            MainMenuSceneBuilder.Build(scene, options.CarTemplates(), LastLevelError);
            return;
        }
        if (name == Settings.GameCompleteSceneName)
        {
            GameCompleteSceneBuilder.Build(scene);
            return;
        }
        if (name == LobbySceneBuilder.SceneName)
        {
            LobbySceneBuilder.Build(options.AddBot is not null);
            return;
        }
        string path = Path.Combine(options.LevelFolder, name + ".json");
        if (!IsLevelScene(name) && !File.Exists(path))
        {
            BuildList.Placeholder(name);
            return;
        }
        LevelFile level;
        try
        {
            level = LevelFileReader.Read(path);
        }
        catch (LevelFileException e)
        {
            // Nothing of the level is built; the game goes back to its first scene and shows why.
            GameEngine.Current.Singleton(() => new LevelErrors()).last = e.Message;
            Log.Error(e.Message);
            LevelErrorBanner.Show(e.Message);
            if (scene.BuildIndex != 0)
            {
                SceneManager.LoadScene(0);
            }
            return;
        }
        LevelErrorBanner.Hide();
        LevelSceneBuilder.Build(level, scene, options);
    }

    private sealed class LevelErrors
    {
        public string? last;
    }
}
