using System.Diagnostics;
using System.Text.Json;
using Vantor.Engine.Timing;

namespace Vantor.App;

/// <summary>Runs the game without window or audio device, as fast as the CPU allows, and prints one JSON line.</summary>
public static class HeadlessRunner
{
    public static int Run(CommandLine line, TextWriter output)
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        if (line.PreferencesFolder is not null)
        {
            options.PreferencesFolder = line.PreferencesFolder;
        }
        options.LogToConsole = true;
        using var engine = new GameEngine(options);
        DemoScenes.Register(engine);
        string scene = line.Scene ?? DemoScenes.Default;
        if (!engine.Scenes.LoadNow(scene))
        {
            Console.Error.WriteLine($"Scene '{scene}' is not in the build list.");
            return 1;
        }
        var watch = Stopwatch.StartNew();
        int frames = line.Frames ?? (int)Math.Ceiling(line.Seconds * 60);
        for (int i = 0; i < frames && !engine.Application.QuitRequested; i++)
        {
            engine.Step();
        }
        watch.Stop();
        var result = new Dictionary<string, object>
        {
            ["scene"] = engine.Scenes.ActiveSceneName,
            ["result"] = "Timeout",
            ["frames"] = engine.Clock.FrameCount,
            ["simSeconds"] = Math.Round(engine.Clock.RealtimeSinceStartup, 3),
            ["wallSeconds"] = Math.Round(watch.Elapsed.TotalSeconds, 3),
        };
        output.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }
}
