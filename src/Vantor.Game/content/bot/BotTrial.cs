using System.Diagnostics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;

namespace Vantor.Content;

/// <summary>What one bot run of a level came to.</summary>
public sealed record BotTrialResult(string Scene, string Difficulty, LevelOutcome Outcome, float TimeLeft, int Score, int CompletionScore,
    int Frames, double WallSeconds, string? LevelError, bool Timed = true)
{
    /// <summary>Game seconds from the start to the outcome (frames at 60 per second).</summary>
    public double GameSeconds => Frames / 60.0;

    /// <summary>Game seconds per wall-clock second.</summary>
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;

    public override string ToString() =>
        FormattableString.Invariant($"{Scene} on {Difficulty}: {Outcome} after {GameSeconds:0.0} s {(Timed ? FormattableString.Invariant($"with {TimeLeft:0.0} s left") : "untimed")}, {Score}/{CompletionScore} canisters{(LevelError is null ? "" : ": " + LevelError)}");
}

/// <summary>
/// Lets the driving bot play one level headless on a fresh engine of the calling thread, frame by frame as fast as
/// the CPU allows, until the level ends or <c>maxSeconds</c> of game time pass. Engines are per thread, so several
/// trials can run side by side.
/// </summary>
public static class BotTrial
{
    public static BotTrialResult Run(string scene, string difficulty, double maxSeconds = 180, Action<EngineOptions>? configure = null)
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        options.AnalyticsToFile = false;
        configure?.Invoke(options);
        try
        {
            using var engine = new GameEngine(options);
            GameSetup.Register(engine, bot: true);
            Settings.Instance.DifficultyOverride = difficulty;
            if (!engine.Scenes.LoadNow(scene))
            {
                return new BotTrialResult(scene, difficulty, LevelOutcome.Running, 0f, 0, 0, 0, 0, "the scene is not in the build list");
            }
            LevelState? state = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
            if (state is null)
            {
                string why = GameContent.LastLevelError ?? engine.Logger.Entries.Where(e => e.Level == Engine.Services.LogLevel.Error).Select(e => e.Message).LastOrDefault()
                    ?? "the scene has no level state";
                return new BotTrialResult(scene, difficulty, LevelOutcome.Running, 0f, 0, 0, 0, 0, why);
            }
            int frames = 0;
            var watch = Stopwatch.StartNew();
            while (state is { Outcome: LevelOutcome.Running } && frames < maxSeconds * 60)
            {
                engine.Step();
                frames++;
            }
            watch.Stop();
            return new BotTrialResult(scene, difficulty, state?.Outcome ?? LevelOutcome.Running, state?.LevelTime ?? 0f, state?.CurrentScore ?? 0,
                state?.CompletionScore ?? 0, frames, watch.Elapsed.TotalSeconds, GameContent.LastLevelError, state?.LevelIsTimed ?? true);
        }
        finally
        {
            if (options.TemporaryRoot is { } root && Directory.Exists(root))
            {
                try
                {
                    Directory.Delete(root, recursive: true);
                }
                catch (IOException)
                {
                    // A leftover temporary folder is harmless.
                }
            }
        }
    }
}
