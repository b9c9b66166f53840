namespace Vantor.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replaces the loaded scenes (objects kept across loads survive).</summary>
    Single,

    /// <summary>Adds the scene next to the loaded ones.</summary>
    Additive,
}
