using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Ads;

/// <summary>No advertisement is ever ready (headless runs that do not ask for one).</summary>
public sealed class NoAds : IRewardedAds
{
    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady() => false;

    public void Show(Action<ShowResult> result) => Engine.Current.PostToScene(() => result(ShowResult.Failed));
}
