/*
 * Answers score queries from a plain list, working each answer out at the call and handing it over
 * through the engine's queue. Add and Update do not touch the engine, so a board can be filled
 * before Bind; the methods that take a callback need the bound engine.
 */
using System.Globalization;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Bench;

/// <summary>
/// A board held in memory for the board scenes: answers go through the engine's queue, as the
/// real stores' do, so a scene sees them on a later frame. Records are kept in board order.
/// </summary>
internal sealed class MemoryScoreStore : IScoreStore, IEngineBound
{
    /// <summary>
    /// Kept in the order added; Ordered sorts a new list for each query.
    /// </summary>
    private readonly List<ScoreRecord> records = [];
    private BoundEngine bound;

    public void Bind(Engine engine) => bound.Bind(engine);

    public string Add(string name, int highScore, int totalScore)
    {
        // The id comes from the count, so the 13th record is rec000012; ids stay unique because
        // records are not removed.
        var r = ScoreRecord.FromStore("rec" + records.Count.ToString("D6", CultureInfo.InvariantCulture), name, highScore, totalScore);
        records.Add(r);
        return r.ObjectId;
    }

    public void Create(ScoreRecord record, Action<StoreError?> done)
    {
        // The caller's record has its id at once, before done runs.
        record.ObjectId = Add(record.Name, record.HighScore, record.TotalScore);
        bound.Engine.PostToScene(() => done(null));
    }

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done)
    {
        var found = records.Find(r => r.ObjectId == objectId);
        // An unknown id gives an empty list and no error. Callers get a copy, so their edits reach
        // the board only through Update.
        IReadOnlyList<ScoreRecord> answer = found is null ? [] : [Copy(found)];
        bound.Engine.PostToScene(() => done(answer, null));
    }

    public void Update(ScoreRecord record)
    {
        var i = records.FindIndex(r => r.ObjectId == record.ObjectId);
        if (i >= 0)
        {
            // The whole record is replaced, whatever Changed says; an unknown id leaves the board
            // as it was.
            records[i] = Copy(record);
        }

        record.Changed = ScoreFields.None;
    }

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done)
    {
        IReadOnlyList<ScoreRecord> answer = Ordered(order).Take(limit).Select(Copy).ToList();
        bound.Engine.PostToScene(() => done(answer, null));
    }

    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done)
    {
        var list = Ordered(order);
        var i = list.FindIndex(r => r.ObjectId == objectId);
        // Places count from 1; an id not on the board gets the list's length, the last place.
        bound.Engine.PostToScene(() => done(i < 0 ? list.Count : i + 1, null));
    }

    /// <summary>
    /// The sort is stable, so among equal scores the one added first ranks higher.
    /// </summary>
    private List<ScoreRecord> Ordered(ScoreOrder order) =>
        records.OrderByDescending(r => order == ScoreOrder.highScore ? r.HighScore : r.TotalScore).ToList();

    private static ScoreRecord Copy(ScoreRecord r) => ScoreRecord.FromStore(r.ObjectId, r.Name, r.HighScore, r.TotalScore);
}
