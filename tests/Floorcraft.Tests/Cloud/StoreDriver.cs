using System.Diagnostics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Cloud;

/// <summary>
/// Calls a store the way a screen does, from the main thread of a headless engine, and drives
/// frames until the completion arrives. Every completion is checked: not inside the call, on the
/// main thread, exactly once (frames keep running a while after it to catch a second call).
/// </summary>
public sealed class StoreDriver : IDisposable
{
    public const string SceneA = "A";
    public const string SceneB = "B";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly bool ownsHarness;

    public StoreDriver(Func<string, IScoreStore> makeStore)
    {
        var registry = new SceneRegistry();
        registry.Add(SceneA, _ => { });
        registry.Add(SceneB, _ => { });
        Harness = new Harness(registry).Boot(SceneA, systemObject: false);
        ownsHarness = true;
        MainThread = Environment.CurrentManagedThreadId;
        DataDir = Harness.DataDir;
        Store = Bound(makeStore(DataDir));
    }

    /// <summary>A second installation in the same game loop: its own data folder, the host's engine.</summary>
    public StoreDriver(StoreDriver host, Func<string, IScoreStore> makeStore)
    {
        Harness = host.Harness;
        MainThread = host.MainThread;
        DataDir = Path.Combine(host.DataDir, "installation-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(DataDir);
        Store = Bound(makeStore(DataDir));
    }

    /// <summary>A store made outside the engine's services answers on the driver's engine, as the game's own does.</summary>
    public IScoreStore Bound(IScoreStore store)
    {
        (store as IEngineBound)?.Bind(Harness.Engine);
        return store;
    }

    /// <summary>The store's data folder.</summary>
    public string DataDir { get; }

    public Harness Harness { get; }
    public IScoreStore Store { get; }
    public int MainThread { get; }

    public StoreError? Create(ScoreRecord record) => Await<StoreError?>(done => Store.Create(record, e => done(e)));

    public ScoreRecord CreateOk(string name, int high = 0, int total = 0)
    {
        var r = new ScoreRecord { Name = name, HighScore = high, TotalScore = total };
        var e = Create(r);
        Assert.True(e is null, $"create failed: {e}");
        return r;
    }

    public (IReadOnlyList<ScoreRecord> List, StoreError? Error) Find(string id) =>
        Await<(IReadOnlyList<ScoreRecord>, StoreError?)>(done => Store.FindById(id, (l, e) => done((l, e))));

    public ScoreRecord FindOk(string id)
    {
        var (list, e) = Find(id);
        Assert.Null(e);
        return Assert.Single(list);
    }

    public (IReadOnlyList<ScoreRecord> List, StoreError? Error) Top(ScoreOrder order, int limit = 24) =>
        Await<(IReadOnlyList<ScoreRecord>, StoreError?)>(done => Store.TopList(order, limit, (l, e) => done((l, e))));

    public IReadOnlyList<ScoreRecord> TopOk(ScoreOrder order, int limit = 24)
    {
        var (list, e) = Top(order, limit);
        Assert.Null(e);
        return list;
    }

    public (int Place, StoreError? Error) Place(ScoreOrder order, string id) =>
        Await<(int, StoreError?)>(done => Store.Place(order, id, (p, e) => done((p, e))));

    public int PlaceOk(ScoreOrder order, string id)
    {
        var (p, e) = Place(order, id);
        Assert.Null(e);
        return p;
    }

    /// <summary>Starts a request and runs frames until its completion; checks the completion contract.</summary>
    public T Await<T>(Action<Action<T>> start)
    {
        var calls = 0;
        T result = default!;
        var wrongThread = false;
        start(value =>
        {
            calls++;
            wrongThread |= Environment.CurrentManagedThreadId != MainThread;
            result = value;
        });
        Assert.True(calls == 0, "the completion ran inside the call");

        var clock = Stopwatch.StartNew();
        while (calls == 0)
        {
            if (clock.Elapsed > Patience)
            {
                throw new Xunit.Sdk.XunitException($"no completion within {Patience.TotalSeconds} s");
            }

            Harness.Frames(1);
            if (calls == 0)
            {
                Thread.Sleep(1);
            }
        }

        Harness.Frames(5);
        Assert.False(wrongThread, "the completion ran off the main thread");
        Assert.Equal(1, calls);
        return result;
    }

    /// <summary>Runs frames until the store has done the earlier work (a find after it completes).</summary>
    public void Settle(string anyId) => Find(anyId);

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        if (ownsHarness)
        {
            Harness.Dispose();
        }
    }
}
