using Vantor.Engine;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Game.Tests.Content;

public class LevelSceneTests
{
    private static GameEngine Boot(string? levelFolder = null)
    {
        GameEngine engine = TestGame.Create();
        var options = levelFolder is null ? new LevelSceneOptions() : new LevelSceneOptions { LevelFolder = levelFolder };
        GameContent.Register(engine, options);
        return engine;
    }

    [Fact]
    public void BuildListKeepsTheOrderTheOnlineRacesRelyOn()
    {
        using GameEngine engine = Boot();
        string[] names = engine.Scenes.BuildList.Select(d => d.Name).ToArray();
        Assert.Equal(["MainMenu", "Race_multy_1", "Race_multy_2", "Race_multy_3", "Lobby", "City_1"], names[..6]);
        Assert.Equal(["City_10", "FreeJump_1", "GameComplete"], names[^3..]);
        Assert.Contains("photon", engine.Scenes.Find("Race_multy_2")!.Path);
        Assert.Contains("photon", engine.Scenes.Find("Lobby")!.Path);
        Assert.DoesNotContain("photon", engine.Scenes.Find("City_1")!.Path);
    }

    [Fact]
    public void ScenesNotBuiltYetLoadAndSaySo()
    {
        using GameEngine engine = Boot();
        Assert.True(engine.Scenes.LoadNow("City_7"));
        Assert.Equal("City_7", SceneManager.ActiveSceneName);
        Text message = SceneObject.Find("Placeholder")!.GetComponentInChildren<Text>()!;
        Assert.Equal("Scene \"City_7\" is not built yet: this is a placeholder.", message.Content);
    }

    [Fact]
    public void CityOneHasWhatTheLevelRulesLookFor()
    {
        using GameEngine engine = Boot();
        Assert.True(engine.Scenes.LoadNow("City_1"));
        LevelFile file = LevelFileReader.Read(GameContent.LevelPath(new LevelSceneOptions().LevelFolder, "City_1")!);

        LevelState state = SceneObject.Find("LevelState")!.GetComponent<LevelState>()!;
        Assert.Equal(file.Count(PieceKind.Fuel), SceneObject.FindAllWithTag("Fuel").Length);
        Assert.Equal(SceneObject.FindAllWithTag("Fuel").Length, state.CompletionScore);
        Assert.NotNull(state.finishLineController);
        Assert.Single(SceneObject.FindObjectsOfType<FinishLineController>());
        Assert.All(SceneObject.FindAllWithTag("Fuel"), f => Assert.True(f.GetComponent<SphereCollider>()!.IsTrigger));
        Assert.NotEmpty(SceneObject.FindAllWithTag("Loop"));
        Assert.All(SceneObject.FindAllWithTag("Loop"), z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.NotEmpty(SceneObject.FindObjectsOfType<WaterCollision>());
        Assert.NotNull(SceneObject.FindObjectOfType<CameraRig>());
        Assert.NotNull(SceneObject.Find("Music"));

        SceneObject ui = SceneObject.FindWithTag("UiParent")!;
        Assert.True(ui.FindChild("UiCanvas")!.ActiveSelf);
        Assert.NotNull(ui.FindChild("UiCanvas")!.GetComponent<UiCanvas>());
        SceneObject pause = ui.FindChild("PauseMenuCanvas")!;
        SceneObject complete = ui.FindChild("LevelCompleteCanvas")!;
        Assert.False(pause.ActiveSelf);
        Assert.False(complete.ActiveSelf);
        string[] pauseButtons = pause.GetComponentsInChildren<Button>().Select(b => b.SceneObject.Name).ToArray();
        Assert.Equal(["Continue", "Restart", "Options", "Menu"], pauseButtons);
        Assert.NotNull(ui.FindChild("OptionsCanvas")!.GetComponent<OptionsCanvas>());
    }

    [Fact]
    public void PauseMenuOpensOptionsAndComesBack()
    {
        using GameEngine engine = Boot();
        engine.Scenes.LoadNow("City_1");
        engine.Step();
        SceneObject ui = SceneObject.FindWithTag("UiParent")!;
        SceneObject pause = ui.FindChild("PauseMenuCanvas")!;
        pause.SetActive(true);
        pause.FindDescendant("Options")!.GetComponent<Button>()!.Press();
        SceneObject options = ui.FindChild("OptionsCanvas")!;
        Assert.True(options.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        options.GetComponentsInChildren<Slider>().First(s => s.SceneObject.Name == "MusicSlider").Value = 0.25f;
        Assert.Equal(0.25f, Settings.Instance.MusicVolume);
        options.FindDescendant("Back")!.GetComponent<Button>()!.Press();
        Assert.True(pause.ActiveSelf);
        Assert.False(options.ActiveSelf);
    }

    [Fact]
    public void MalformedLevelFileIsRejectedAndTheGameReturnsToTheFirstScene()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "City_1.json"), """
            { "name": "City_1", "spawn": { "position": [0, 1, 0] },
              "pieces": [ { "type": "fuel", "position": [0, 1] } ] }
            """);
        using GameEngine engine = Boot(folder);
        engine.Scenes.LoadNow("MainMenu");
        SceneManager.LoadScene("City_1");
        engine.Step();
        Assert.Null(SceneObject.Find("LevelState"));
        engine.Step();
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.Equal("City_1.json: pieces[0].position: must be an array of 3 numbers, not an array of 2", GameContent.LastLevelError);
        Assert.Contains(engine.Logger.Entries, e => e.Level == LogLevel.Error && e.Message == GameContent.LastLevelError);
    }

    [Fact]
    public void MusicKeepsPlayingAcrossARestart()
    {
        using GameEngine engine = Boot();
        engine.Scenes.LoadNow("City_1");
        engine.StepFrames(3);
        Music music = Music.Instance!;
        var source = music.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(source.IsPlaying);
        var clip = source.Clip;

        GameState.Instance.RestartCurrentLevel();
        engine.StepFrames(3);
        Assert.Same(music, Music.Instance);
        Assert.False(music.IsDestroyed);
        Assert.True(source.IsPlaying);
        Assert.Single(SceneObject.FindObjectsOfType<Music>());
        Assert.NotNull(SceneObject.Find("LevelState"));
        Assert.NotNull(clip);
    }
}
