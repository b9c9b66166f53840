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

    /// <summary>
    /// Runs as the command line asks and writes the result line to <paramref name="output"/>; null writes it to the
    /// console, taken only when the line is written (the start-up warm-up sets the console up meanwhile).
    /// </summary>
    public static int Run(CommandLine line, TextWriter? output)
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        try
        {
            return Run(options, line, output);
        }
        finally
        {
            // The run's own folder (its preferences, unless --prefs named a folder) goes with it.
            DeleteTemporaryFolder(options.TemporaryRoot!);
        }
    }

    internal static void DeleteTemporaryFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                DeleteTree(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"WARNING The temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// Deletes a folder and everything in it, links included but not what they point to. Done by hand because the
    /// recursive delete's generic enumerator is compiled on the spot, on the way out of every run.
    /// </summary>
    private static void DeleteTree(string folder)
    {
        foreach (string file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }
        foreach (string child in Directory.GetDirectories(folder))
        {
            if (new DirectoryInfo(child).LinkTarget is not null)
            {
                Directory.Delete(child);
            }
            else
            {
                DeleteTree(child);
            }
        }
        Directory.Delete(folder);
    }

    private static int Run(EngineOptions options, CommandLine line, TextWriter? output)
    {
        if (line.PreferencesFolder is not null)
        {
            options.PreferencesFolder = line.PreferencesFolder;
        }
        options.LogToConsole = true;
        // The data folder goes with the run: events are kept in memory only.
        options.AnalyticsToFile = false;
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
        if (IsNetworkScene(engine))
        {
            return OnlineRun.Run(engine, maxFrames, watch, output ?? Console.Out);
        }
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
        (output ?? Console.Out).WriteLine(ResultLine(engine, state, watch.Elapsed.TotalSeconds, ProcessSeconds()));
        return GameContent.LastLevelError is null ? 0 : 1;
    }

    private static bool IsNetworkScene(GameEngine engine) =>
        engine.Scenes.ActiveScene is { } scene && Vantor.Multiplayer.PlayerNetwork.IsMultiplayerScene(scene);

    /// <summary>
    /// Sets the game up on an engine as the command line asks (content, sandbox scenes, difficulty for this run)
    /// then <paramref name="moreScenes"/>, and loads the first scene; false, with the reason on stderr, when that scene is not in the
    /// build list. A level whose file fails is logged and sends the game to build index 0 (see <see cref="GameContent.LastLevelError"/>).
    /// </summary>
    public static bool Boot(GameEngine engine, CommandLine line, Action<GameEngine>? moreScenes = null)
    {
        RegisterScenes(engine, line.Bot, line.LevelFolder);
        moreScenes?.Invoke(engine);
        OnlineRun.Configure(engine, line);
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

    /// <summary>
    /// The run's one JSON line. <c>wallSeconds</c> is the frame loop alone; <c>processSeconds</c> runs from the
    /// process's start (as the system recorded it, to about 10 ms) to this line, so it holds the runtime's start-up
    /// and the boot as well: what a user or a CI job pays, less the exit.
    /// </summary>
    internal static string ResultLine(GameEngine engine, LevelState? state, double wallSeconds, double processSeconds, Action<Utf8JsonWriter>? more = null)
    {
        // Written by hand: the reflection-based serializer costs more, on a cold start, than a short level.
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("scene", engine.Scenes.ActiveSceneName);
            json.WriteString("result", state?.Outcome switch
            {
                LevelOutcome.LevelComplete => "LevelComplete",
                LevelOutcome.GameOver => "GameOver",
                _ => "Timeout",
            });
            if (state is null)
            {
                json.WriteNull("timeLeft");
                json.WriteNull("score");
                json.WriteNull("completionScore");
            }
            else
            {
                json.WriteNumber("timeLeft", Math.Round(state.LevelTime, 3));
                json.WriteNumber("score", state.CurrentScore);
                json.WriteNumber("completionScore", state.CompletionScore);
            }
            json.WriteNumber("simSeconds", Math.Round(engine.Clock.RealtimeSinceStartup, 3));
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            json.WriteNumber("processSeconds", Math.Round(processSeconds, 3));
            more?.Invoke(json);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Seconds since this process started, by the system's record of its start.</summary>
    internal static double ProcessSeconds()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
