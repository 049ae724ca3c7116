namespace Floorcraft.Platform;

/// <summary>
/// Every outside service the game reaches, built in one place by the program from the settings
/// (or by a test), and handed to the engine. Unset ones are quiet stand-ins.
/// </summary>
public sealed record EngineServices
{
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    public IFrameCapture Capture { get; init; } = new NoFrameCapture();
    public IScoreStore Scores { get; init; } = new OfflineScoreStore();
    public IRewardedAds Ads { get; init; } = new NoAds();
    public IShareSheet ShareSheet { get; init; } = new LogShareSheet();

    /// <summary>The player's settings (volumes, full screen, reduced flashing, …).</summary>
    public Preferences Preferences { get; init; } = new();

    /// <summary>The player's data folder, without a trailing separator (the shared picture is written there).</summary>
    public string DataFolder { get; init; } = Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>The advertisement service's seven-digit game identifier.</summary>
    public string AdGameId { get; init; } = "";

    /// <summary>The web address that follows the share text.</summary>
    public string ShareAddress { get; init; } = "";
}
