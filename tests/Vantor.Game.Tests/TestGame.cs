using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

/// <summary>Engines for game tests: preferences, log and analytics in a temporary folder, callback exceptions rethrown.</summary>
internal static class TestGame
{
    /// <summary>A fresh engine; pass the folder of an earlier engine to start again on its preference file.</summary>
    public static GameEngine Create(string? preferencesFolder = null)
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        TemporaryFolders.Track(options.TemporaryRoot!);
        options.RethrowCallbackExceptions = true;
        if (preferencesFolder is not null)
        {
            options.PreferencesFolder = preferencesFolder;
        }
        return new GameEngine(options);
    }

    /// <summary>A fresh folder holding copies of the game's level files of <paramref name="levels"/> and nothing else.</summary>
    public static string LevelFolderWith(params string[] levels)
    {
        string folder = TemporaryFolders.New("vantor-levels-");
        string own = new Vantor.Content.LevelSceneOptions().LevelFolder;
        foreach (string level in levels)
        {
            File.Copy(Path.Combine(own, level + ".json"), Path.Combine(folder, level + ".json"));
        }
        return folder;
    }

    /// <summary>Adds scenes with no objects to the build list.</summary>
    public static void AddEmptyScenes(this GameEngine engine, params string[] names)
    {
        foreach (string name in names)
        {
            engine.AddScene(name, _ => { });
        }
    }

    public static void AddScene(this GameEngine engine, string name, Action<Scene> build) =>
        engine.Scenes.Add(new SceneDefinition(name, "Scenes/" + name + ".scene", build));
}
