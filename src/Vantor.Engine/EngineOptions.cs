namespace Vantor.Engine;

/// <summary>How an engine is set up: where it keeps files, its random seed and its headless frame time.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the preference file; null means the user's configuration folder (XDG).</summary>
    public string? PreferencesFolder { get; set; }

    /// <summary>Folder for the log file and analytics; null means the user's data folder (XDG).</summary>
    public string? DataFolder { get; set; }

    /// <summary>Seed of the engine's random source.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>Frame time <see cref="GameEngine.Step()"/> uses when none is given.</summary>
    public float DefaultFrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Write log entries to stderr as well as keeping them.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>Append log entries to "vantor.log" in the data folder.</summary>
    public bool LogToFile { get; set; }

    /// <summary>Record analytics events to a file in the data folder.</summary>
    public bool AnalyticsToFile { get; set; } = true;

    /// <summary>Let exceptions thrown by component callbacks escape the frame instead of logging them (tests).</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>The folder <see cref="ForTemporaryFolder"/> put everything under; whoever made it removes it when done.</summary>
    public string? TemporaryRoot { get; private init; }

    /// <summary>Whether the preferences live under <see cref="TemporaryRoot"/>, and so go with it.</summary>
    public bool PreferencesAreTemporary => TemporaryRoot is not null && PreferencesFolder is not null &&
        Path.GetFullPath(PreferencesFolder).StartsWith(Path.GetFullPath(TemporaryRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Options for a test or tool run: everything under a fresh temporary folder.</summary>
    public static EngineOptions ForTemporaryFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "vantor-" + Guid.NewGuid().ToString("N"));
        return new EngineOptions
        {
            PreferencesFolder = Path.Combine(root, "config"),
            DataFolder = Path.Combine(root, "data"),
            TemporaryRoot = root,
        };
    }
}
