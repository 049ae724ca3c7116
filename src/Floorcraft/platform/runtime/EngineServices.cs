using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Share;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// Every outside service the game reaches, and the game's own save data and random source, built in one place by the program from the settings
/// (or by a test), and handed to the engine. Unset ones are quiet stand-ins.
/// </summary>
public sealed record EngineServices
{
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    public IFrameCapture Capture { get; init; } = new NoFrameCapture();
    public IScoreStore Scores { get; init; } = new OfflineScoreStore();
    /// <summary>Advertisements; the game hands in its own player, drawn by the engine over the scene, with the game's art.</summary>
    public IRewardedAds Ads { get; init; } = new NoAds();

    /// <summary>The share sheet; the game hands in its own panel, drawn by the engine over the scene, with the game's art.</summary>
    public IShareSheet ShareSheet { get; init; } = new LogShareSheet();

    /// <summary>The save data behind MarivelPlayerPrefs; in memory unless the program opens the save file.</summary>
    public IKeyValueStore Save { get; init; } = KeyValueStore.InMemory();

    /// <summary>The random source every game draw comes from (a seed or a script makes a run repeatable).</summary>
    public GameRandom Random { get; init; } = new();

    /// <summary>Whether finished runs are kept as replays in the data folder (not while a replay is played).</summary>
    public bool KeepReplays { get; init; } = true;

    /// <summary>The player's settings (volumes, full screen, reduced flashing, …).</summary>
    public Preferences Preferences { get; init; } = new();

    /// <summary>The player's data folder, without a trailing separator (the shared picture is written there).</summary>
    public string DataFolder { get; init; } = Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>The advertisement service's seven-digit game identifier (none: no advertisement is ready).</summary>
    public string AdGameId { get; init; } = "";

    /// <summary>The web address that follows the share text.</summary>
    public string ShareAddress { get; init; } = "";

    /// <summary>Seconds an advertisement of our own plays before it can be closed.</summary>
    public float AdLength { get; init; } = AdPlayer.DefaultLength;

    /// <summary>Seconds before an advertisement of our own can be skipped.</summary>
    public float AdSkipAfter { get; init; } = AdPlayer.DefaultSkipAfter;
}
