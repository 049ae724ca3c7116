using Floorcraft.Platform;
using Floorcraft.Platform.Desktop;
using Floorcraft.Services;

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
        Settings settings, string dataDir, int? seed, InputScript? script, Func<DesktopGame?> game)
    {
        MarivelPlayerPrefs.Store = new KeyValueStore(Path.Combine(dataDir, Cli.SaveFileName));
        if (seed is { } n)
        {
            GameRandom.Source = new SystemRandomSource(n);
        }

        var services = new EngineServices
        {
            Audio = MonoGameAudioBackend.Create(),
            Clipboard = new SdlClipboard(),
            Capture = new RenderTargetCapture(() => game()?.DrawLayoutFrame()),
            DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)),
        };
        IInputSource input = script is null ? new LiveInput() : new ScriptedInput(script);
        return (services, input);
    }

    /// <summary>What must reach the disk when the game closes, normally or by a signal.</summary>
    public static void Shutdown()
    {
        if (!MarivelPlayerPrefs.Store.Flush())
        {
            Log.Warn("the save data could not be written when the game closed");
        }
    }
}
