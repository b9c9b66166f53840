using Vantor.Engine.Scenes;

namespace Vantor.Content;

/// <summary>What the level-scene builder takes from the rest of the content: cars, the HUD, the bot.</summary>
public sealed class LevelSceneOptions
{
    /// <summary>Where level files are looked up: "assets/levels" beside the executable by default.</summary>
    public string LevelFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>The car templates every level offers (the selected one is spawned).</summary>
    public Func<SceneObject[]> CarTemplates { get; init; } = () => [];

    /// <summary>Builds the control layout named by the stored "SelectedUi" under the HUD canvas.</summary>
    public Action<Transform, string>? BuildControls { get; init; }

    /// <summary>Adds the driving bot, which follows the level's route through the on-screen controls' handlers.</summary>
    public Action<SceneObject, LevelFile>? AddBot { get; init; }
}
