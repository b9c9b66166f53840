using Vantor.Engine.Timing;

namespace Vantor.Engine.Services;

/// <summary>Static access to the running engine's log (or a console log when no engine runs).</summary>
public static class Log
{
    private static Logger Target => GameEngine.TryCurrent?.Logger ?? Logger.Fallback;

    public static void Info(string message) => Target.Info(message);

    public static void Warning(string message) => Target.Warning(message);

    public static void Error(string message) => Target.Error(message);
}
