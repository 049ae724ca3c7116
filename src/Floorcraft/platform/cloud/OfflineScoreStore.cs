/*
 * Fails each request that has a callback by posting a fixed error through the bound engine, so
 * callers get their answer later, as the store contract asks, and never inside the call.
 */
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Cloud;

/// <summary>A store that answers every request with an error (headless runs that need no board).</summary>
public sealed class OfflineScoreStore : IScoreStore, IEngineBound
{
    private static readonly StoreError Offline = new(StoreError.Unreachable, "no score store is configured");
    private BoundEngine bound;

    public void Bind(Engine engine) => bound.Bind(engine);

    public void Create(ScoreRecord record, Action<StoreError?> done) => bound.Engine.PostToScene(() => done(Offline));

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) =>
        bound.Engine.PostToScene(() => done([], Offline));

    /// <summary>
    /// An update's outcome is never reported, so there is nothing to post.
    /// </summary>
    public void Update(ScoreRecord record)
    {
    }

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) =>
        bound.Engine.PostToScene(() => done([], Offline));

    /// <summary>
    /// Places count from 1, so the 0 sent with the error is no real place.
    /// </summary>
    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done) =>
        bound.Engine.PostToScene(() => done(0, Offline));
}
