namespace Floorcraft.App;

/// <summary>Where the game keeps its files (store, leaderboard, shared picture, log, settings) and the player's preferences.</summary>
internal static class DataFolder
{
    internal enum Os
    {
        Linux,
        Windows,
        MacOS,
    }

    public static Os Current => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    /// <summary>The folder for this system, or the override when given; env reads environment variables.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> env, Os os)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        var home = env(os == Os.Windows ? "USERPROFILE" : "HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case Os.Windows:
            {
                var appData = env("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "Floorcraft");
            }

            case Os.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Floorcraft");
            default:
            {
                // By the XDG base directory rules a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, "floorcraft");
            }
        }
    }

    /// <summary>
    /// The folder of the player's preferences: XDG_CONFIG_HOME/floorcraft (~/.config/floorcraft) on Linux,
    /// %APPDATA%/Floorcraft on Windows, ~/Library/Preferences/Floorcraft on macOS. A game given its own
    /// data folder keeps its preferences there too, so a run with --data-dir touches nothing else.
    /// </summary>
    public static string ResolveConfig(string? dataDirOverride, Func<string, string?> env, Os os)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            return Path.GetFullPath(dataDirOverride);
        }

        var home = env(os == Os.Windows ? "USERPROFILE" : "HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case Os.Windows:
                return Resolve(null, env, os);
            case Os.MacOS:
                return Path.Combine(home, "Library", "Preferences", "Floorcraft");
            default:
            {
                var xdg = env("XDG_CONFIG_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
                return Path.Combine(root, "floorcraft");
            }
        }
    }
}
