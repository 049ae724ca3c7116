namespace Floorcraft.App;

/// <summary>Where the game keeps its files (store, leaderboard, shared picture, log, settings).</summary>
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
}
