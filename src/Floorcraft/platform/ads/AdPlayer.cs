using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Ads;

/// <summary>
/// Rewarded advertisements of our own: a full-window overlay in the current scene that plays
/// one of the game's promotional clips (in turn) for the advertisement length with a countdown, offers
/// a skip button after the skip time and a close button at the end. Nothing is ready until it is
/// initialised with a seven-digit game identifier. Results are posted to the scene, never given inline.
/// </summary>
public sealed class AdPlayer : IRewardedAds, IEngineBound
{
    public const float DefaultLength = 6f;
    public const float DefaultSkipAfter = 3f;

    private readonly AdArt art;
    private readonly AdClip[] clips;
    private bool initialised;
    private int nextClip;
    private BoundEngine bound;
    private AdOverlay? showing;

    /// <summary>With the game's pictures for the panel, its buttons and its clips.</summary>
    public AdPlayer(AdArt art)
    {
        this.art = art;
        clips = art.Clips;
    }

    /// <summary>Seven ASCII digits.</summary>
    public static bool IsGameId(string? id) => id is { Length: 7 } && id.All(char.IsAsciiDigit);

    public void Bind(Engine engine) => bound.Bind(engine);

    public void Initialize(string gameId, bool testMode)
    {
        initialised = IsGameId(gameId);
        if (!initialised)
        {
            Log.Warn($"advertisements: the game identifier \"{gameId}\" is not seven digits; no advertisement will be shown");
        }
    }

    public bool IsReady() => initialised && clips.Length > 0 && showing is not { IsShowing: true };

    public void Show(Action<ShowResult> result)
    {
        var engine = bound.Engine;
        void Post(ShowResult r) => engine.PostToScene(() => result(r));
        if (!initialised || clips.Length == 0)
        {
            Log.Warn("advertisements: shown before a valid game identifier was given");
            Post(ShowResult.Failed);
            return;
        }

        var clip = clips[nextClip];
        nextClip = (nextClip + 1) % clips.Length;
        if (clip.Load() is not { } frames)
        {
            Post(ShowResult.Failed);
            return;
        }

        var services = engine.Services;
        var length = services.AdLength > 0f ? services.AdLength : DefaultLength;
        var skipAfter = Math.Clamp(services.AdSkipAfter, 0f, length);
        showing = AdOverlay.Build(engine.Scene, art, clip, frames, length, skipAfter, Post);
    }
}
