using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Support;

/// <summary>
/// A real store whose every request has reached the engine's queue by the time the call returns:
/// the answer then arrives on the next frame, as the in-memory fake's does, however busy the
/// machine is. Scene tests on the SQLite store use it so that they count frames, not milliseconds.
/// </summary>
public sealed class SettledScoreStore(IScoreStore inner) : IScoreStore, IEngineBound, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private BoundEngine bound;

    public bool Online => inner.Online;

    public void Bind(Engine engine)
    {
        bound.Bind(engine);
        (inner as IEngineBound)?.Bind(engine);
    }

    public void Create(ScoreRecord record, Action<StoreError?> done) => Settle(() => inner.Create(record, done));

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) => Settle(() => inner.FindById(objectId, done));

    public void Update(ScoreRecord record) => inner.Update(record);

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) => Settle(() => inner.TopList(order, limit, done));

    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done) => Settle(() => inner.Place(order, objectId, done));

    public void Dispose() => (inner as IDisposable)?.Dispose();

    private void Settle(Action request)
    {
        var engine = bound.Engine;
        var before = engine.PostedCount;
        request();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (engine.PostedCount <= before)
        {
            if (waited.Elapsed > Patience)
            {
                throw new TimeoutException("the store did not answer within a minute");
            }

            Thread.Sleep(1);
        }
    }
}
