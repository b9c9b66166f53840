using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Content;

/// <summary>Registers the game's scenes and templates with an engine: the single entry the executable and tests use.</summary>
public static class GameContent
{
    /// <summary>The last level file that could not be used, with its message; null when every load succeeded.</summary>
    public static string? LastLevelError => GameEngine.Current.FindSingleton<LevelErrors>()?.last;

    public static void Register(GameEngine engine, LevelSceneOptions options)
    {
        BuildList.Register(engine, name => LevelPath(options.LevelFolder, name) is { } path ? scene => BuildLevel(path, scene, options) : null);
    }

    /// <summary>The level file of a scene, or null when the scene has none.</summary>
    public static string? LevelPath(string folder, string sceneName)
    {
        string path = Path.Combine(folder, sceneName + ".json");
        return File.Exists(path) ? path : null;
    }

    private static void BuildLevel(string path, Scene scene, LevelSceneOptions options)
    {
        LevelFile level;
        try
        {
            level = LevelFileReader.Read(path);
        }
        catch (LevelFileException e)
        {
            // Nothing of the level is built; the game goes back to its first scene.
            GameEngine.Current.Singleton(() => new LevelErrors()).last = e.Message;
            Log.Error(e.Message);
            if (scene.BuildIndex != 0)
            {
                SceneManager.LoadScene(0);
            }
            return;
        }
        LevelSceneBuilder.Build(level, scene, options);
    }

    private sealed class LevelErrors
    {
        public string? last;
    }
}
