namespace Vantor.Engine.Scenes;

/// <summary>An entry of the build list: a scene's name, asset path and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, string path, Action<Scene> build)
    {
        Name = name;
        Path = path;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Asset path, such as "Scenes/photon/Lobby.scene"; some game code compares it.</summary>
    public string Path { get; }

    /// <summary>Builds the scene's objects; runs with callbacks suspended until the whole scene exists.</summary>
    public Action<Scene> Build { get; }

    public int BuildIndex { get; internal set; } = -1;
}
