using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Content;

/// <summary>Puts the game's content together for a run: scenes, cars, the HUD's control layouts, the bot.</summary>
public static class GameSetup
{
    /// <summary>
    /// The level-scene options of a normal run; <paramref name="bot"/> lets the driving bot play, and
    /// <paramref name="levelFolder"/> replaces the game's own folder of level files.
    /// </summary>
    public static LevelSceneOptions CreateOptions(bool bot, string? levelFolder = null) => new()
    {
        LevelFolder = levelFolder ?? new LevelSceneOptions().LevelFolder,
        BuildControls = (hud, selectedUi) => HudLayouts.Build(hud, selectedUi),
        CarTemplates = () => Content.CarTemplates.LoadSelectable(GameEngine.Current),
        CarTemplate = name => Content.CarTemplates.LoadSelectable(GameEngine.Current, name),
        AddBot = bot ? AddBot : null,
    };

    private static void AddBot(Engine.Scenes.SceneObject holder, LevelFile level) =>
        holder.AddComponent<DrivingBot>().route = level.BotRoute.ToList();

    /// <summary>Registers every scene and template with the engine.</summary>
    public static void Register(GameEngine engine, bool bot, string? levelFolder = null)
    {
        Content.CarTemplates.RegisterAll(engine);
        Ads.AdTemplates.Register(engine);
        GameContent.Register(engine, CreateOptions(bot, levelFolder));
        Multiplayer.PlayerNetwork.InstallOn(engine);
    }
}
