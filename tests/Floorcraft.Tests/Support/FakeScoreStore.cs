using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Support;

/// <summary>
/// An in-memory score store for scene tests: the board's order with a stable tie order, answers
/// delivered through the engine's queue like the real stores, and faults queued by the test
/// (each failing request takes the next one). Requests are counted by kind.
/// </summary>
public sealed class FakeScoreStore : IScoreStore, IEngineBound
{
    private readonly List<(ScoreRecord Record, long Created)> records = [];
    private readonly Queue<StoreError> faults = new();
    private long clock;
    private int ids;
    private BoundEngine bound;

    /// <summary>When set, requests are held until Release() (a request in flight).</summary>
    public bool Hold { get; set; }

    public List<Action> Held { get; } = [];

    public Dictionary<string, int> Requests { get; } = [];

    public List<(string ObjectId, ScoreFields Fields)> Updates { get; } = [];

    public IReadOnlyList<ScoreRecord> All => records.Select(r => r.Record).ToList();

    public static StoreError Refused => new(StoreError.Unreachable, "connection refused");

    public static StoreError TimedOut => new(StoreError.TimedOut, "no answer in time");

    public static StoreError ServerError => new(500, "internal server error");

    public static StoreError BadJson => new(StoreError.BadAnswer, "the answer is not JSON");

    /// <summary>The four ways a request fails, by name, for tables of cases.</summary>
    public static TheoryData<string> FaultNames => ["refused", "timed out", "server error", "bad json"];

    public static StoreError Fault(string name) => name switch
    {
        "refused" => Refused,
        "timed out" => TimedOut,
        "server error" => ServerError,
        "bad json" => BadJson,
        _ => throw new ArgumentException($"no fault \"{name}\"", nameof(name)),
    };

    /// <summary>The next request fails with this error (queue several for several failures).</summary>
    public FakeScoreStore Fail(StoreError error, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            faults.Enqueue(error);
        }

        return this;
    }

    /// <summary>Puts a record on the board directly; returns its id.</summary>
    public string Add(string name, int highScore, int totalScore)
    {
        var r = ScoreRecord.FromStore("rec" + (++ids).ToString("D6", System.Globalization.CultureInfo.InvariantCulture), name, highScore, totalScore);
        records.Add((r, ++clock));
        return r.ObjectId;
    }

    public ScoreRecord? ById(string id) => records.Find(r => r.Record.ObjectId == id).Record;

    public void Release()
    {
        var pending = Held.ToList();
        Held.Clear();
        foreach (var p in pending)
        {
            p();
        }
    }

    public void Create(ScoreRecord record, Action<StoreError?> done) => Answer("create", error =>
    {
        if (error is null)
        {
            var id = Add(record.Name, record.HighScore, record.TotalScore);
            record.ObjectId = id;
        }

        done(error);
    });

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) => Answer("find", error =>
    {
        var found = ById(objectId);
        done(error is null && found is not null ? [Copy(found)] : [], error);
    });

    public void Update(ScoreRecord record)
    {
        Count("update");
        Updates.Add((record.ObjectId, record.Changed));
        var i = records.FindIndex(r => r.Record.ObjectId == record.ObjectId);
        if (i >= 0)
        {
            var stored = records[i].Record;
            var merged = ScoreRecord.FromStore(
                stored.ObjectId,
                record.Changed.HasFlag(ScoreFields.Name) ? record.Name : stored.Name,
                record.Changed.HasFlag(ScoreFields.HighScore) ? record.HighScore : stored.HighScore,
                record.Changed.HasFlag(ScoreFields.TotalScore) ? record.TotalScore : stored.TotalScore);
            records[i] = (merged, records[i].Created);
        }

        record.Changed = ScoreFields.None;
    }

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) => Answer("top", error =>
        done(error is null ? Ordered(order).Take(limit).Select(Copy).ToList() : [], error));

    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done) => Answer("place", error =>
    {
        var list = Ordered(order);
        var i = list.FindIndex(r => r.ObjectId == objectId);
        done(error is null ? (i < 0 ? list.Count : i + 1) : 0, error);
    });

    private List<ScoreRecord> Ordered(ScoreOrder order) => records
        .OrderByDescending(r => order == ScoreOrder.highScore ? r.Record.HighScore : r.Record.TotalScore)
        .ThenBy(r => r.Created)
        .Select(r => r.Record)
        .ToList();

    public void Bind(Engine engine) => bound.Bind(engine);

    private static ScoreRecord Copy(ScoreRecord r) => ScoreRecord.FromStore(r.ObjectId, r.Name, r.HighScore, r.TotalScore);

    private void Answer(string kind, Action<StoreError?> answer)
    {
        Count(kind);
        var error = faults.Count > 0 ? faults.Dequeue() : null;
        // The scene that asked is the one whose leaving drops the answer, however long it is held.
        var engine = bound.Engine;
        var scene = engine.Scene;
        void Deliver() => engine.Post(() =>
        {
            if (ReferenceEquals(engine.Scene, scene))
            {
                answer(error);
            }
        });
        if (Hold)
        {
            Held.Add(Deliver);
        }
        else
        {
            Deliver();
        }
    }

    private void Count(string kind) => Requests[kind] = Requests.GetValueOrDefault(kind) + 1;
}
