namespace Floorcraft.Platform.Ads;

/// <summary>
/// The rewarded advertisement service. The result callback of Show is called once, after the
/// advertisement closes, on the main thread through the engine's queue.
/// </summary>
public interface IRewardedAds
{
    void Initialize(string gameId, bool testMode);

    /// <summary>True when an advertisement can be shown now.</summary>
    bool IsReady();

    void Show(Action<ShowResult> result);
}
