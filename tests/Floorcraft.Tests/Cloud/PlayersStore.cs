using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Cloud;

/// <summary>
/// Several players behind one store, for the cases that make more than one record: the server
/// keeps one record per player, so each create is made by a new installation (its own data
/// folder and forwarded address), and a record's later finds and updates go through its maker,
/// in order. Top lists and places are asked of the last maker (or a reader of its own).
/// </summary>
public sealed class PlayersStore(ParseServerFixture parse, string dataDir, int server = 0) : IScoreStore, IEngineBound, IDisposable
{
    private readonly List<ParseScoreStore> players = [];
    private readonly Dictionary<string, ParseScoreStore> makers = [];
    private Engine? engine;

    /// <summary>Every player answers on the engine this store was built into, the ones made later too.</summary>
    public bool Online => true;

    public void Bind(Engine e)
    {
        engine = e;
        foreach (var p in players)
        {
            p.Bind(e);
        }
    }

    public void Create(ScoreRecord record, Action<StoreError?> done)
    {
        var dir = Path.Combine(dataDir, "player-" + players.Count);
        Directory.CreateDirectory(dir);
        var p = Join(parse.Store(dir, server));
        p.Create(record, e =>
        {
            if (e is null)
            {
                makers[record.ObjectId] = p;
            }

            done(e);
        });
    }

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) => For(objectId).FindById(objectId, done);

    public void Update(ScoreRecord record) => For(record.ObjectId).Update(record);

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done) => Reader().TopList(order, limit, done);

    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done) => Reader().Place(order, objectId, done);

    public void Dispose()
    {
        foreach (var p in players)
        {
            p.Dispose();
        }
    }

    private ParseScoreStore For(string objectId) => makers.TryGetValue(objectId, out var p) ? p : Reader();

    private ParseScoreStore Reader()
    {
        if (players.Count == 0)
        {
            var dir = Path.Combine(dataDir, "reader");
            Directory.CreateDirectory(dir);
            Join(parse.Store(dir));
        }

        return players[^1];
    }

    private ParseScoreStore Join(ParseScoreStore p)
    {
        if (engine is not null)
        {
            p.Bind(engine);
        }

        players.Add(p);
        return p;
    }
}
