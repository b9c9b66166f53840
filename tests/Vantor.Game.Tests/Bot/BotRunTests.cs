/*
 * Plays whole levels with the bot and without a window, first by stepping an engine directly and
 * then through HeadlessRunner with command-line arguments. The direct test inspects the level
 * state and the scene; the runner tests judge the exit code, the printed JSON and the files
 * written. The last test covers only the deletion of a run's temporary folder.
 */
using Vantor.Engine;
using Vantor.App;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests.Bot;

public class BotRunTests
{
    [Fact]
    public void BotFinishesCityOneOnMedium()
    {
        using GameEngine engine = TestGame.Create();
        // Registration comes before the scene is loaded, so that the bot is in place when the
        // level begins.
        GameSetup.Register(engine, bot: true);
        Settings.Instance.DifficultyOverride = "Medium";
        Assert.True(engine.Scenes.LoadNow("City_1"));
        LevelState state = SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;
        // The limit is 60 * 80 = 4800 frames, which is 80 s of game time at 60 frames per second.
        // Leaving Running is not enough, as a lost level does so too; the outcome is checked next.
        Assert.True(engine.StepUntil(() => state.Outcome != LevelOutcome.Running, 60 * 80), "the bot did not finish within 80 s");
        Assert.Equal(LevelOutcome.LevelComplete, state.Outcome);
        Assert.True(SceneObject.FindWithTag("UiParent")!.FindChild("LevelCompleteCanvas")!.ActiveSelf);
        // Completing a level freezes game time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(state.LevelTime > 0f);
        Assert.Equal(Settings.LevelCompleteString, Engine.Services.Preferences.GetString("City_1"));
        // Nobody looked: the controls' pictures were never drawn.
        Engine.UI.Texture[] pictures = SceneObject.FindWithTag("UiParent")!.GetComponentsInChildren<Engine.UI.Image>()
            .Select(i => i.Texture).OfType<Engine.UI.Texture>().ToArray();
        Assert.NotEmpty(pictures);
        Assert.DoesNotContain(pictures, p => p.IsDrawn);
    }

    [Fact]
    public void HeadlessRunPrintsTheOutcome()
    {
        var output = new StringWriter();
        int code = HeadlessRunner.Run(CommandLine.Parse(["--headless", "--bot", "--scene", "City_1", "--difficulty", "Hard", "--seconds", "80"]), output);
        Assert.Equal(0, code);
        // Parsing the whole output also proves that the runner prints a single JSON document and
        // nothing around it.
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal("City_1", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal("LevelComplete", json.RootElement.GetProperty("result").GetString());
        Assert.True(json.RootElement.GetProperty("timeLeft").GetDouble() > 0);
        // The loop's wall time and the whole process's, which holds the loop.
        double loop = json.RootElement.GetProperty("wallSeconds").GetDouble();
        // The loop is part of the process's time, so it cannot exceed it; the lower bound rules
        // out a zero.
        Assert.InRange(loop, 0.001, json.RootElement.GetProperty("processSeconds").GetDouble());
    }

    [Fact]
    public void HeadlessRunWritesTheMixAndTheCarTrace()
    {
        string folder = TemporaryFolders.New("vantor-audio-out-");
        try
        {
            string wav = Path.Combine(folder, "run.wav"), trace = Path.Combine(folder, "run.csv");
            // 120 frames are two seconds at 60 frames per second, which fixes the size of the
            // sound file below.
            int code = HeadlessRunner.Run(CommandLine.Parse(["--headless", "--bot", "--scene", "City_1", "--frames", "120",
                "--audio-out", wav, "--car-trace", trace]), new StringWriter());
            Assert.Equal(0, code);
            // Two seconds at the mixer's rate, 16-bit stereo, after the 44-byte header; and the engine sounding in it.
            byte[] bytes = File.ReadAllBytes(wav);
            // Each stereo frame takes 4 bytes, two per channel, so the file is 44 + 2 * 48000 * 4
            // = 384044 bytes long.
            Assert.Equal(44 + (2 * 48000 * 4), bytes.Length);
            short loudest = 0;
            for (int i = 44; i + 1 < bytes.Length; i += 2)
            {
                // Left and right samples alternate, so steps of two bytes take in both channels.
                loudest = Math.Max(loudest, Math.Abs(BitConverter.ToInt16(bytes, i)));
            }
            Assert.True(loudest > 1000, $"the mix peaks at {loudest}");
            string[] lines = File.ReadAllLines(trace);
            Assert.Equal("time,revs,jets,afterburner,speed", lines[0]);
            Assert.True(lines.Length > 100);

            // An output path in a folder that does not exist must give exit code 2.
            Assert.Equal(2, HeadlessRunner.Run(CommandLine.Parse(["--headless", "--frames", "1",
                "--audio-out", Path.Combine(folder, "missing", "run.wav")]), new StringWriter()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheRunsFolderGoesWithEverythingInItButNotWhatItsLinksPointTo()
    {
        string outside = TemporaryFolders.New("vantor-linked-");
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "kept");
        string folder = TemporaryFolders.New("vantor-run-");
        Directory.CreateDirectory(Path.Combine(folder, "config", "deep"));
        File.WriteAllText(Path.Combine(folder, "config", "prefs.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "config", "deep", "file"), "x");
        // One link to a folder and one to a file, at different depths: deletion has to remove the
        // links themselves without following either.
        Directory.CreateSymbolicLink(Path.Combine(folder, "config", "link"), outside);
        File.CreateSymbolicLink(Path.Combine(folder, "file-link"), Path.Combine(outside, "keep.txt"));

        HeadlessRunner.DeleteTemporaryFolder(folder);

        Assert.False(Directory.Exists(folder));
        // If the folder link had been followed, this file would be gone.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "keep.txt")));
    }
}
