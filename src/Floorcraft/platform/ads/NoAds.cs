using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Ads;

/// <summary>No advertisement is ever ready (headless runs that do not ask for one).</summary>
public sealed class NoAds : IRewardedAds, IEngineBound
{
    private BoundEngine bound;

    public void Bind(Engine engine) => bound.Bind(engine);

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady() => false;

    public void Show(Action<ShowResult> result) => bound.Engine.PostToScene(() => result(ShowResult.Failed));
}
