/*
 * Builds both paths from the environment on every read, without creating any folder.
 */
namespace Vantor.Engine.Services;

/// <summary>The user's configuration and data folders for the game (XDG base directories).</summary>
public static class DefaultFolders
{
    public static string Config => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "vantor");

    public static string Data => Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), "vantor");

    private static string Base(string variable, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        // A relative value is ignored like an unset one; with home /home/u, Config then gives
        // /home/u/.config/vantor.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        // Without a known home folder the fallback goes under the temporary folder.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, fallback);
    }
}
