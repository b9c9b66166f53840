/*
 * Forwards each static call to the engine in GameEngine.Current, looked up on every access, so no
 * engine is cached here. Quitting, device flags and addresses go to its Application, events to its
 * Analytics.
 */
using Vantor.Engine.Timing;

namespace Vantor.Engine.Services;

/// <summary>Static access to the running engine's application services and analytics.</summary>
public static class App
{
    private static GameEngine Engine => GameEngine.Current;

    public static bool IsMobilePlatform => Engine.Application.IsMobilePlatform;

    public static bool IsEditor => Engine.Application.IsEditor;

    public static void Quit() => Engine.Application.Quit();

    public static bool OpenUrl(string? address) => Engine.Application.OpenUrl(address);

    public static void RecordEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Engine.Analytics.Record(name, parameters);
}
