/*
 * Forwards each call to the current engine's store and keeps no state here, so callers share that
 * store's values and pending changes.
 */
using Vantor.Engine.Timing;

namespace Vantor.Engine.Services;

/// <summary>Static access to the running engine's preference store.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on every call, not cached, so a change of current engine takes effect at once.
    /// </summary>
    private static PreferenceStore Store => GameEngine.Current.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>
    /// A key holding a float or string also yields the default; nothing is converted.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Adds to an int and returns the sum; another instance's additions in between are kept.</summary>
    public static int AddInt(string key, int amount) => Store.AddInt(key, amount);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>
    /// The write then skips merging, so other instances' entries go too.
    /// </summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Retries writes that failed earlier; does nothing when none are pending.
    /// </summary>
    public static void Save() => Store.Flush();
}
