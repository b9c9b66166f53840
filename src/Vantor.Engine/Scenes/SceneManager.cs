/*
 * Forwards each call to the scene director of the engine that is current at that moment. LoadScene
 * at most queues a request, so ActiveScene is unchanged when it returns.
 */
using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    private static SceneDirector Director => GameEngine.Current.Scenes;

    public static Scene? ActiveScene => Director.ActiveScene;

    public static string ActiveSceneName => Director.ActiveSceneName;

    public static int SceneCountInBuildSettings => Director.BuildList.Count;

    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Director.Load(name, mode);

    public static bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Director.Load(buildIndex, mode);

    /// <summary>
    /// Handlers sit on that director, so unsubscribe while the same engine is current.
    /// </summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => Director.SceneLoaded += value;
        remove => Director.SceneLoaded -= value;
    }
}
