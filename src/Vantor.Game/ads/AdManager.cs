using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Ads;

/// <summary>
/// Class-wide facade of ad pacing. Minimal for now: only the calls the game flow makes, which are counted; the
/// pacing, the SDK and the document download come with the ads subsystem.
/// </summary>
public static class AdManager
{
    private static State Current => GameEngine.Current.Singleton(() => new State());

    /// <summary>Starts the SDK and the document download; called once, when the game state is created.</summary>
    public static void InitializeAdNetwork() => Current.initialisations++;

    /// <summary>One ad occasion (game over, level complete).</summary>
    public static void ShowAdsByCount() => Current.occasions++;

    /// <summary>Opens the ad network's mediation test suite (the options screen's hidden button).</summary>
    public static void TestAds() => Current.testSuiteOpenings++;

    /// <summary>Ad occasions counted so far in this engine.</summary>
    internal static int OccasionCount => Current.occasions;

    /// <summary>How often the ad network was started in this engine.</summary>
    internal static int InitialisationCount => Current.initialisations;

    /// <summary>How often the test suite was asked for.</summary>
    internal static int TestSuiteOpenings => Current.testSuiteOpenings;

    private sealed class State
    {
        public int testSuiteOpenings;
        public int occasions;
        public int initialisations;
    }
}
