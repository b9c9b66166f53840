using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests;

/// <summary>An engine in a temporary folder that rethrows callback exceptions, with a one-call scene loader.</summary>
internal static class TestEngine
{
    public static GameEngine Create()
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        TemporaryFolders.Track(options.TemporaryRoot!);
        options.RethrowCallbackExceptions = true;
        return new GameEngine(options);
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public static GameEngine WithScene(Action<Scene> build, string name = "Test")
    {
        GameEngine engine = Create();
        engine.Scenes.Add(new SceneDefinition(name, "Scenes/" + name + ".scene", build));
        engine.Scenes.LoadNow(name);
        return engine;
    }
}
