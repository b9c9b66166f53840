using Vantor.Engine.Scenes;

namespace Vantor.Content;

/// <summary>What the level-scene builder takes from the rest of the content: cars, the HUD, the bot.</summary>
public sealed class LevelSceneOptions
{
    /// <summary>Where level files are looked up: "assets/levels" beside the executable by default.</summary>
    public string LevelFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>The car templates every level offers (the car stand shows them all).</summary>
    public Func<SceneObject[]> CarTemplates { get; init; } = () => [];

    /// <summary>
    /// The template of the offered car of a name, or null when no such car is offered: a level spawns one car, so it
    /// builds only that one. Unset, it is looked up among <see cref="CarTemplates"/>.
    /// </summary>
    public Func<string, SceneObject?>? CarTemplate { get; init; }

    /// <summary>Builds the control layout named by the stored "SelectedUi" under the HUD canvas.</summary>
    public Action<Transform, string>? BuildControls { get; init; }

    /// <summary>Adds the driving bot, which follows the level's route through the on-screen controls' handlers.</summary>
    public Action<SceneObject, LevelFile>? AddBot { get; init; }
}
