/*
 * Generates a level file in a temporary folder, plays it through the normal content registration
 * and prints the timings. Run writes the text made by Level, registers the game with its usual
 * options but this folder, then times loading and stepping separately. The engine is disposed on
 * leaving the try block, before the finally clause deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantor.Content;
using Vantor.Engine;

namespace Vantor.Bench.Levels;

/// <summary>
/// A level with many fuel canisters on a 3 m grid around the car: times loading it and stepping it with the car
/// standing among them. Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- canisters [count] [frames]</c>;
/// time the whole command to see what a player pays.
/// </summary>
public static class CanisterField
{
    public static void Run(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        // A fresh GUID keeps runs in parallel from sharing or deleting each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "vantor-canisters-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The file name has to match the scene loaded below.
            File.WriteAllText(Path.Combine(folder, "City_1.json"), Level(count));
            var options = EngineOptions.ForTemporaryFolder();
            options.AnalyticsToFile = false;
            using var engine = new GameEngine(options);
            CarTemplates.RegisterAll(engine);
            // The standard options are fetched only to copy the car and control settings, so that
            // the level folder is the one difference.
            LevelSceneOptions defaults = GameSetup.CreateOptions(bot: false);
            GameContent.Register(engine, new LevelSceneOptions
            {
                LevelFolder = folder,
                CarTemplates = defaults.CarTemplates,
                CarTemplate = defaults.CarTemplate,
                BuildControls = defaults.BuildControls,
            });
            var watch = Stopwatch.StartNew();
            engine.Scenes.LoadNow("City_1");
            // The first step belongs to the load figure, so work put off until the first frame
            // does not distort the per-frame time.
            engine.Step();
            double load = watch.Elapsed.TotalSeconds;
            watch.Restart();
            engine.StepFrames(frames);
            double run = watch.Elapsed.TotalSeconds;
            // A level error is read from this property after the timing; the figures are then
            // withheld, and the folder is still deleted.
            if (GameContent.LastLevelError is { } error)
            {
                Console.WriteLine(error);
                return;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} canisters: load and first frame {load:0.000} s, {frames} frames {run:0.000} s ({run * 1e3 / frames:0.00} ms/frame), {engine.PhysicsWorld.TriggerCount} triggers"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Builds the level's JSON, with invariant formatting so that decimals keep their point in
    /// every culture.
    /// </summary>
    private static string Level(int count)
    {
        // Smallest square grid that holds the count: 1000 canisters give a side of 32 and a slab
        // of 32 × 3 + 20 = 116 m.
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        float extent = side * 3f + 20f;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $$"""
            { "name": "City_1", "spawn": { "position": [0, 1.2, 0] },
              "pieces": [ { "type": "slab", "position": [0, -0.5, 0], "size": [{{extent}}, 1, {{extent}}] }
            """);
        for (int i = 0; i < count; i++)
        {
            // Columns come from the remainder and rows from the quotient. With a side of 32, x
            // runs from -46.5 to 46.5; the 1.5 m shift keeps canisters off the spawn point at the
            // origin.
            float x = ((i % side) - (side / 2)) * 3f + 1.5f;
            float z = ((i / side) - (side / 2)) * 3f + 1.5f;
            // The slab is already in the array, so each entry can begin with a comma; a count of
            // zero still leaves valid JSON.
            text.Append(CultureInfo.InvariantCulture, $$""", { "type": "fuel", "position": [{{x}}, 1, {{z}}] }""");
        }
        return text.Append("] }").ToString();
    }
}
