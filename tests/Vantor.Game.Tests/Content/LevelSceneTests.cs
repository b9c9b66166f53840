/*
 * Loads real game scenes on a test engine and checks what the level files become in them: pieces,
 * colliders, menus, timer, music and the car's shadow. Most tests call Boot, which registers the
 * game's scenes with either the default level folder or one written by the test, then load a
 * scene, step frames and look objects up by name, tag or type. LoadNow takes effect at once, while
 * SceneManager.LoadScene needs engine steps before its result can be checked. Tests on broken
 * levels follow the way back to the main menu and the banner that explains it.
 */
using System.Numerics;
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
    /// <summary>
    /// Creates an engine with the scenes registered but none loaded. Without a folder the default
    /// of LevelSceneOptions applies. The caller owns the engine and must dispose it.
    /// </summary>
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
        // Only the first six and the last three names are pinned; scenes in between may change
        // without failing this test.
        Assert.Equal(["MainMenu", "Race_multy_1", "Race_multy_2", "Race_multy_3", "Lobby", "City_1"], names[..6]);
        Assert.Equal(["City_10", "FreeJump_1", "GameComplete"], names[^3..]);
        Assert.Contains("photon", engine.Scenes.Find("Race_multy_2")!.Path);
        Assert.Contains("photon", engine.Scenes.Find("Lobby")!.Path);
        Assert.DoesNotContain("photon", engine.Scenes.Find("City_1")!.Path);
    }

    [Fact]
    public void CityOneHasWhatTheLevelRulesLookFor()
    {
        using GameEngine engine = Boot();
        Assert.True(engine.Scenes.LoadNow("City_1"));
        // The file is read a second time, apart from the scene, so that the scene can be compared
        // with what the file says rather than with fixed numbers.
        LevelFile file = LevelFileReader.Read(GameContent.LevelPath(new LevelSceneOptions().LevelFolder, "City_1")!);

        LevelState state = SceneObject.Find("LevelState")!.GetComponent<LevelState>()!;
        Assert.Equal(file.Count(PieceKind.Fuel), SceneObject.FindAllWithTag("Fuel").Length);
        // Taking every canister in the scene is what the completion score amounts to in this
        // level.
        Assert.Equal(SceneObject.FindAllWithTag("Fuel").Length, state.CompletionScore);
        Assert.NotNull(state.finishLineController);
        Assert.Single(SceneObject.FindObjectsOfType<FinishLineController>());
        // Triggers report a touch without blocking, so the car can drive through canisters and,
        // below, loop zones.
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
        // The order is part of the check, as the array is compared element by element.
        Assert.Equal(["Continue", "Restart", "Options", "Menu"], pauseButtons);
        Assert.NotNull(ui.FindChild("OptionsCanvas")!.GetComponent<OptionsCanvas>());
    }

    /// <summary>
    /// Buildings and lamp posts are solid, and no lane of the sidewalks leads past the loop: a car-sized sphere
    /// swept along either sidewalk towards the loop is stopped before it gets level with the loop's middle.
    /// </summary>
    [Fact]
    public void CityOneSceneryIsSolidAndTheSidewalksDoNotLeadPastTheLoop()
    {
        using GameEngine engine = Boot();
        engine.Scenes.LoadNow("City_1");
        engine.Step();
        LevelFile file = LevelFileReader.Read(GameContent.LevelPath(new LevelSceneOptions().LevelFolder, "City_1")!);
        foreach (LevelPiece decor in file.Pieces.Where(p => p.Kind == PieceKind.Decor))
        {
            Collider? collider = SceneObject.Find(decor.Name)!.GetComponent<Collider>();
            // The pattern fails for a missing collider as well as for one that is only a trigger.
            Assert.True(collider is { IsTrigger: false }, decor.Name + " has no solid collider");
        }

        LevelPiece loop = file.Pieces.Single(p => p.Kind == PieceKind.Loop);
        foreach (LevelPiece sidewalk in file.Pieces.Where(p => p.Kind == PieceKind.Slab && p.Name.Contains("Block", StringComparison.Ordinal)))
        {
            // Position is the middle of the slab, so half the size leads to its top and, on the
            // next line, to its near end.
            float top = sidewalk.Position.Y + (sidewalk.Size.Y * 0.5f);
            float start = sidewalk.Position.Z - (sidewalk.Size.Z * 0.5f);
            if (start > loop.Position.Z - 20f)
            {
                continue; // begins beside the way out of the loop
            }
            // The first lane lies one sphere radius, 0.9 m, inside the edge. Lanes are 1.5 m apart
            // and the sphere is 1.8 m wide, so neighbouring sweeps overlap by 0.3 m and leave no
            // untested gap between them.
            for (float x = sidewalk.Position.X - (sidewalk.Size.X * 0.5f) + 0.9f; x < sidewalk.Position.X + (sidewalk.Size.X * 0.5f); x += 1.5f)
            {
                // With its centre 1 m above the slab, the 0.9 m sphere clears the surface by 0.1 m
                // and does not hit the sidewalk itself.
                var from = new Vector3(x, top + 1f, loop.Position.Z - 40f);
                // The sweep runs from 40 m before the loop's middle to 40 m beyond it. A hit alone
                // is therefore not enough, and the next check demands that it lies before the
                // middle.
                Assert.True(engine.PhysicsWorld.SphereCast(from, 0.9f, Vector3.UnitZ, out RaycastHit hit, 80f),
                    $"nothing stops a car on {sidewalk.Name} at x = {x}");
                Assert.True(hit.Point.Z < loop.Position.Z, $"a car on {sidewalk.Name} at x = {x} gets past the loop");
            }
        }
    }

    [Fact]
    public void PauseMenuOpensOptionsAndComesBack()
    {
        using GameEngine engine = Boot();
        engine.Scenes.LoadNow("City_1");
        engine.Step();
        SceneObject ui = SceneObject.FindWithTag("UiParent")!;
        SceneObject pause = ui.FindChild("PauseMenuCanvas")!;
        // The menu is opened by activating it directly; the buttons are then pressed as a player
        // would.
        pause.SetActive(true);
        pause.FindDescendant("Options")!.GetComponent<Button>()!.Press();
        SceneObject options = ui.FindChild("OptionsCanvas")!;
        Assert.True(options.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        // Moving the slider must reach the shared settings at once, with no confirming step.
        options.GetComponentsInChildren<Slider>().First(s => s.SceneObject.Name == "MusicSlider").Value = 0.25f;
        Assert.Equal(0.25f, Settings.Instance.MusicVolume);
        options.FindDescendant("Back")!.GetComponent<Button>()!.Press();
        Assert.True(pause.ActiveSelf);
        Assert.False(options.ActiveSelf);
    }

    /// <summary>
    /// The fault selects how the level file is spoilt. The {0} in an expected text is filled with
    /// the path the test builds, since the temporary folder differs from run to run.
    /// </summary>
    [Theory]
    [InlineData("City_1", "malformed", "City_1.json: pieces[0].position: must be an array of 3 numbers, not an array of 2")]
    [InlineData("City_4", "missing", "City_4.json: file: the level file is missing (looked for {0})")]
    [InlineData("Race_multy_2", "missing", "Race_multy_2.json: file: the level file is missing (looked for {0})")]
    [InlineData("FreeJump_1", "folder", "FreeJump_1.json: file: is a folder, not a level file ({0})")]
    public void ALevelThatCannotBeLoadedSendsTheGameToTheFirstSceneAndSaysWhyOnScreen(string scene, string fault, string expected)
    {
        string folder = TemporaryFolders.New("vantor-levels-");
        string path = Path.Combine(folder, scene + ".json");
        // The missing fault has no branch: the folder simply stays without the level file.
        if (fault == "malformed")
        {
            File.WriteAllText(path, """
                { "name": "City_1", "spawn": { "position": [0, 1, 0] },
                  "pieces": [ { "type": "fuel", "position": [0, 1] } ] }
                """);
        }
        else if (fault == "folder")
        {
            // A folder that bears the file's name makes the path exist without being a file, which
            // must give a different message from a missing one.
            Directory.CreateDirectory(path);
        }
        string message = string.Format(expected, path);
        using GameEngine engine = Boot(folder);
        // Starts from the menu, so the failed load happens during play, as it would after choosing
        // a level.
        engine.Scenes.LoadNow("MainMenu");
        SceneManager.LoadScene(scene);
        engine.Step();
        // After the first step nothing of the failed level may be left. The second step gives the
        // return to the main menu time to finish.
        Assert.Null(SceneObject.Find("LevelState"));
        engine.Step();

        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.Equal(message, GameContent.LastLevelError);
        // One failure must log one error, not one per frame or per layer that passes it on.
        Assert.Single(engine.Logger.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(engine.Logger.Entries, e => e.Level == LogLevel.Error && e.Message == message);
        SceneObject banner = SceneObject.Find(LevelErrorBanner.ObjectName)!;
        // The banner may break long text into lines. Line breaks are removed here and spaces are
        // ignored in the message comparison below, so the result does not depend on where a line
        // wraps.
        string[] shown = banner.GetComponentsInChildren<Text>().Select(t => t.Content.Replace("\n", string.Empty)).ToArray();
        Assert.Contains(LevelErrorBanner.Title, shown);
        Assert.Contains(message.Replace(" ", string.Empty), shown.Select(t => t.Replace(" ", string.Empty)));
        engine.StepFrames(3);
        Assert.True(banner.ActiveInHierarchy); // stays over the scene the game fell back to
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("\"settings\": { \"timed\": false },", false)]
    public void OnlyALevelWithTheTimeDisplayCountsDown(string settings, bool timed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The two dollar signs keep single braces as plain JSON, and only the double braces insert
        // the settings.
        File.WriteAllText(Path.Combine(folder, "FreeJump_1.json"), $$"""
            { "name": "FreeJump_1", {{settings}} "spawn": { "position": [0, 1.2, 0] },
              "pieces": [ { "type": "slab", "position": [0, -0.5, 0], "size": [40, 1, 40] },
                          { "type": "fuel", "position": [0, 1, 15] } ] }
            """);
        using GameEngine engine = Boot(folder);
        Assert.True(engine.Scenes.LoadNow("FreeJump_1"));
        LevelState state = SceneObject.Find("LevelState")!.GetComponent<LevelState>()!;
        float start = state.LevelTime;
        engine.StepFrames(120);

        Assert.Equal(timed, SceneObject.FindObjectsOfType<DisplayTime>().Length == 1);
        Assert.Equal(timed, state.LevelIsTimed);
        // 120 frames at 60 a second take 2 s off the timer. The tolerance of 0.05 s allows for
        // about three frames.
        Assert.Equal(timed ? start - 2f : start, state.LevelTime, 0.05f);
    }

    [Fact]
    public void TheErrorBannerGoesWhenDismissedOrWhenALevelLoadsAndTheLastErrorStays()
    {
        using GameEngine engine = Boot(TestGame.LevelFolderWith("City_1"));
        engine.Scenes.LoadNow("MainMenu");
        // The folder was prepared with City_1, so City_9 fails as missing and brings up the
        // banner.
        SceneManager.LoadScene("City_9");
        engine.StepFrames(2);
        SceneObject banner = SceneObject.Find(LevelErrorBanner.ObjectName)!;
        banner.FindDescendant("Dismiss")!.GetComponent<Button>()!.Press();
        Assert.False(banner.ActiveSelf);

        SceneManager.LoadScene("City_9");
        engine.StepFrames(2);
        // The same object as before is checked, so a dismissed banner must be shown again on the
        // next failure and not replaced by a new one.
        Assert.True(banner.ActiveSelf);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        SceneManager.LoadScene("City_1");
        engine.StepFrames(2);
        Assert.Equal("City_1", SceneManager.ActiveSceneName);
        // A level that loads hides the banner without a press on Dismiss, yet the error text
        // checked below is kept.
        Assert.False(banner.ActiveSelf);
        Assert.StartsWith("City_9.json: file: the level file is missing", GameContent.LastLevelError);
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

        // The restart needs frames to run, and the references taken before it are what the checks
        // below compare against.
        GameState.Instance.RestartCurrentLevel();
        engine.StepFrames(3);
        // The object itself must survive, not just an equal one, and the restarted level must not
        // leave a second Music beside it.
        Assert.Same(music, Music.Instance);
        Assert.False(music.IsDestroyed);
        Assert.True(source.IsPlaying);
        Assert.Single(SceneObject.FindObjectsOfType<Music>());
        Assert.NotNull(SceneObject.Find("LevelState"));
        Assert.NotNull(clip);
    }

    [Fact]
    public void TheCarsShadowLiesOnTheRoadUnderItAndStaysUnderItInTheAir()
    {
        using GameEngine engine = TestGame.Create();
        // Registers through GameSetup instead of Boot, with the bot off; the test then looks up a
        // car tagged Player.
        GameSetup.Register(engine, bot: false);
        Assert.True(engine.Scenes.LoadNow("City_1"));
        // Half a second at 60 frames a second, during which the car can come to rest on the road
        // before its position is taken.
        engine.StepFrames(30);
        SceneObject car = SceneObject.FindWithTag("Player")!;
        ContactShadow shadow = car.GetComponent<ContactShadow>()!;
        Assert.Contains(shadow, engine.Rendering.ContactShadows);

        Assert.True(shadow.TryLocate(out ShadowSpot onRoad));
        Vector3 carAt = car.Transform.Position;
        // The road's top is at y = 0; the patch lies on it under the car, facing up, along the car.
        Assert.Equal(0f, onRoad.Center.Y, 0.05f);
        Assert.Equal(carAt.X, onRoad.Center.X, 0.05f);
        Assert.Equal(carAt.Z, onRoad.Center.Z, 0.05f);
        // A cosine above 0.99 allows a tilt of about 8 degrees.
        Assert.True(onRoad.Normal.Y > 0.99f);
        Assert.True(Vector3.Dot(onRoad.Forward, car.Transform.Forward) > 0.99f);

        // No frame is stepped after the move, so TryLocate must work from the car's present
        // position.
        car.Transform.Position = carAt + new Vector3(0f, 12f, 0f);
        Assert.True(shadow.TryLocate(out ShadowSpot inAir));
        Assert.Equal(0f, inAir.Center.Y, 0.05f);
        // With height the patch becomes fainter and wider, while its centre stays on the road.
        Assert.True(inAir.Opacity < onRoad.Opacity && inAir.Size.X > onRoad.Size.X);

        // Measured from the resting position, not from the last one. At 60 m TryLocate must report
        // that there is no shadow to draw.
        car.Transform.Position = carAt + new Vector3(0f, 60f, 0f);
        Assert.False(shadow.TryLocate(out _));
    }
}
