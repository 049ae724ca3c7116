using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Share;
using Floorcraft.Platform.Store;

namespace Floorcraft.App;

/// <summary>
/// The one place that builds the game's outside services from the settings: the save store, the
/// random source, audio, clipboard, screen capture, the score store, advertisements and the share
/// sheet, and the input source. The window is handed what this builds and chooses nothing.
/// </summary>
internal static class Wiring
{
    /// <summary>Builds the services; the capture draws the window's last frame at the layout size once the window exists.</summary>
    public static (EngineServices Services, IInputSource Input) Build(
        Settings settings, string dataDir, string configDir, int? seed, InputScript? script, Func<DesktopGame?> game)
    {
        var audio = StartingAudioBackend.Start();
        var preferences = new Preferences();
        var preferencesFile = Path.Combine(configDir, PreferencesFile.FileName);
        PreferencesFile.Load(preferencesFile, preferences);
        preferences.Saved += () => PreferencesFile.Save(preferencesFile, preferences);
        preferences.Apply();

        var scores = ScoreStores.Create(Board(settings, preferences), dataDir);
        var services = Defaults() with
        {
            Audio = audio,
            Clipboard = new SdlClipboard(),
            Capture = new RenderTargetCapture(() => game()?.DrawLayoutFrame()),
            DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)),
            Preferences = preferences,
            Save = new KeyValueStore(Path.Combine(dataDir, Cli.SaveFileName)),
            Random = new GameRandom(seed is { } n ? new SystemRandomSource(n) : null),
            Scores = scores,
            AdGameId = settings.AdGameId,
            ShareAddress = settings.ShareAddress,
            AdLength = settings.AdLength,
            AdSkipAfter = settings.AdSkipAfter,
        };
        IInputSource input = script is null ? new LiveInput() : new ScriptedInput(script);
        return (services, input);
    }

    /// <summary>
    /// The engine's services with the game's own advertisements and share sheet, and their settings'
    /// defaults; the rest are the engine's quiet stand-ins. Tests and benchmarks that run the game's scenes start here too.
    /// </summary>
    public static EngineServices Defaults() => new()
    {
        Ads = new AdPlayer(EngineArt.Ads),
        ShareSheet = new SharePanel(EngineArt.Share),
        AdGameId = Settings.DefaultAdGameId,
        ShareAddress = Settings.DefaultShareAddress,
    };

    /// <summary>The board named at launch (settings, environment, flags), else the one the player chose in the settings panel.</summary>
    private static CloudSettings Board(Settings settings, Preferences preferences) =>
        settings.Cloud.Online || preferences.ServerAddress.Length == 0 ? settings.Cloud : settings.Cloud with { ServerUrl = preferences.ServerAddress };

    /// <summary>What must reach the disk when the game closes, normally or by a signal.</summary>
    public static void Shutdown(EngineServices services)
    {
        services.Preferences.Save();

        // A device still opening when the game closes is let finish, so the framework's shutdown finds it whole.
        _ = (services.Audio as StartingAudioBackend)?.Backend;
        (services.Scores as IDisposable)?.Dispose();
        if (!services.Save.Flush())
        {
            Log.Warn("the save data could not be written when the game closed");
        }
    }
}
