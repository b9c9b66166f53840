using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Core;

/// <summary>
/// Holds a class-wide reference (a component's static <c>Instance</c>) per engine, so each engine of a test run
/// starts with none. A process runs one engine, so in the game this is the process-wide value.
/// </summary>
internal sealed class EngineSlot<T> where T : class
{
    private T? value;

    /// <summary>The value for the current engine, or null when no engine runs or none was set.</summary>
    public static T? Value
    {
        get => GameEngine.TryCurrent?.FindSingleton<EngineSlot<T>>()?.value;
        set
        {
            if (GameEngine.TryCurrent is { } engine)
            {
                engine.Singleton(() => new EngineSlot<T>()).value = value;
            }
        }
    }
}
