using System.Diagnostics;
using System.Text.Json;
using Vantor.Engine;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.App;

/// <summary>Runs the game without window or audio device, as fast as the CPU allows, and prints one JSON line.</summary>
public static class HeadlessRunner
{
    /// <summary>The scene a run starts on when none is named: the first of the build list.</summary>
    public const string DefaultScene = Settings.MainMenuSceneName;

    public static int Run(CommandLine line, TextWriter output)
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        try
        {
            return Run(options, line, output);
        }
        finally
        {
            // The run's own folder (analytics, and preferences unless --prefs named a folder) goes with it.
            DeleteTemporaryFolder(options.TemporaryRoot!);
        }
    }

    internal static void DeleteTemporaryFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"WARNING The temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }

    private static int Run(EngineOptions options, CommandLine line, TextWriter output)
    {
        if (line.PreferencesFolder is not null)
        {
            options.PreferencesFolder = line.PreferencesFolder;
        }
        options.LogToConsole = true;
        using var engine = new GameEngine(options);
        if (line.AudioOutPath is string wav)
        {
            // The engine renders each frame's worth of audio into its sink and closes the file when disposed.
            if (AudioFile.Open(wav, engine.Audio.SampleRate) is not WavFileSink sink)
            {
                return 2;
            }
            engine.Audio.Sink = sink;
        }
        // A level that cannot be loaded has already been logged (once, to stderr); headless it ends the run.
        if (!Boot(engine, line) || GameContent.LastLevelError is not null)
        {
            return 1;
        }

        using CarTrace? trace = line.CarTracePath is string path ? CarTrace.Open(path) : null;
        if (line.CarTracePath is not null && trace is null)
        {
            return 2;
        }
        var watch = Stopwatch.StartNew();
        int maxFrames = line.Frames ?? (int)Math.Ceiling(line.Seconds * 60);
        LevelState? state = null;
        for (int i = 0; i < maxFrames && !engine.Application.QuitRequested; i++)
        {
            engine.Step();
            trace?.Record(engine.Clock.RealtimeSinceStartup);
            if (state is null || state.IsDestroyed)
            {
                state = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
            }
            if (state is { Outcome: not LevelOutcome.Running } || GameContent.LastLevelError is not null)
            {
                break;
            }
        }
        watch.Stop();
        output.WriteLine(JsonSerializer.Serialize(Result(engine, state, watch.Elapsed.TotalSeconds)));
        return GameContent.LastLevelError is null ? 0 : 1;
    }

    /// <summary>
    /// Sets the game up on an engine as the command line asks (content, sandbox scenes, difficulty for this run)
    /// then <paramref name="moreScenes"/>, and loads the first scene; false, with the reason on stderr, when that scene is not in the
    /// build list. A level whose file fails is logged and sends the game to build index 0 (see <see cref="GameContent.LastLevelError"/>).
    /// </summary>
    public static bool Boot(GameEngine engine, CommandLine line, Action<GameEngine>? moreScenes = null)
    {
        RegisterScenes(engine, line.Bot, line.LevelFolder);
        moreScenes?.Invoke(engine);
        if (line.Difficulty is not null)
        {
            Settings.Instance.DifficultyOverride = line.Difficulty;
        }
        string scene = line.Scene ?? DefaultScene;
        if (!engine.Scenes.LoadNow(scene))
        {
            Console.Error.WriteLine($"Scene '{scene}' is not in the build list.");
            return false;
        }
        return true;
    }

    /// <summary>The build list every run has: the game's scenes, then the engine's and the tools' demo scenes.</summary>
    public static void RegisterScenes(GameEngine engine, bool bot, string? levelFolder = null)
    {
        // The game's scenes come first: their build indices are part of the online protocol.
        GameSetup.Register(engine, bot, levelFolder);
        DemoScenes.Register(engine);
        AdsDemo.Register(engine);
    }

    private static Dictionary<string, object?> Result(GameEngine engine, LevelState? state, double wallSeconds) => new()
    {
        ["scene"] = engine.Scenes.ActiveSceneName,
        ["result"] = state?.Outcome switch
        {
            LevelOutcome.LevelComplete => "LevelComplete",
            LevelOutcome.GameOver => "GameOver",
            _ => "Timeout",
        },
        ["timeLeft"] = state is null ? null : Math.Round(state.LevelTime, 3),
        ["score"] = state?.CurrentScore,
        ["completionScore"] = state?.CompletionScore,
        ["simSeconds"] = Math.Round(engine.Clock.RealtimeSinceStartup, 3),
        ["wallSeconds"] = Math.Round(wallSeconds, 3),
    };
}
