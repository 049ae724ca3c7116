/*
 * Runs one table of behaviour cases against two stores, so that the local board and the online one
 * keep the same rules. All pairs each store name with each case name, and Contract turns a pair
 * back into a store factory and the delegate kept in Cases. The cases count rows and places
 * exactly, so each needs an empty board: the local store opens its file in the driver's own
 * folder, and the server's board is cleared before its store is built.
 */
using Floorcraft.App;
using Floorcraft.Platform.Cloud;


namespace Floorcraft.Tests.Cloud;

/// <summary>One table of cases, each run on the local store and on the Parse client against a real server.</summary>
[Collection(ParseCollection.Name)]
public sealed class StoreContractTests(ParseServerFixture parse)
{
    /// <summary>
    /// Keyed by the text that All passes on as theory data, so a renamed case needs no other
    /// change. The delegates see only the StoreDriver and must hold for both stores.
    /// </summary>
    private static readonly Dictionary<string, Action<StoreDriver>> Cases = new()
    {
        ["create, then find by id"] = d =>
        {
            // Any text is a name: Japanese, quotes and SQL-looking text stay as typed.
            const string name = "ダンサー'); DROP TABLE ScoreRecord;--";
            var r = d.CreateOk(name);
            Assert.Equal(10, r.ObjectId.Length);
            Assert.Equal(ScoreFields.None, r.Changed);
            var found = d.FindOk(r.ObjectId);
            Assert.Equal((r.ObjectId, name, 0, 0), (found.ObjectId, found.Name, found.HighScore, found.TotalScore));

            // An unknown id is an empty result, not an error.
            var (none, error) = d.Find("NoSuchId00");
            Assert.Null(error);
            Assert.Empty(none);
        },
        ["an update sends only the fields set on its copy"] = d =>
        {
            var id = d.CreateOk("first", 10, 20).ObjectId;
            // Both copies are taken before either is written, so each is out of date once the
            // other has been sent.
            var a = d.FindOk(id);
            var b = d.FindOk(id);
            a.Name = "renamed";
            d.Store.Update(a);
            b.HighScore = 120;
            b.TotalScore = 300;
            d.Store.Update(b);
            // b still holds the old name; sending it would undo the rename.
            var now = d.FindOk(id);
            Assert.Equal(("renamed", 120, 300), (now.Name, now.HighScore, now.TotalScore));

            // Nothing set since the last send: nothing sent.
            b.Changed = ScoreFields.None;
            d.Store.Update(b);
            Assert.Equal("renamed", d.FindOk(id).Name);
        },
        ["top list: best first, ties in creation order, stable when a tied record changes"] = d =>
        {
            var made = new List<ScoreRecord>();
            // The score 50 occurs three times, at positions 0, 2 and 4. By total, 900 and 100
            // occur twice each, so both orders have ties to settle.
            foreach (var (high, total) in new[] { (50, 500), (70, 100), (50, 900), (90, 100), (50, 200), (10, 900) })
            {
                made.Add(d.CreateOk("p" + made.Count, high, total));
            }

            // Ties go by creation time, then id (two records made in the same millisecond).
            string[] Expected(ScoreOrder o) => made.OrderByDescending(r => r.Score(o)).ThenBy(r => r.CreatedAt).ThenBy(r => r.ObjectId, StringComparer.Ordinal).Select(r => r.ObjectId).ToArray();
            var byHigh = d.TopOk(ScoreOrder.highScore);
            Assert.Equal([90, 70, 50, 50, 50, 10], byHigh.Select(r => r.HighScore));
            Assert.Equal(Expected(ScoreOrder.highScore), byHigh.Select(r => r.ObjectId));
            var byTotal = d.TopOk(ScoreOrder.totalScore);
            Assert.Equal([900, 900, 500, 200, 100, 100], byTotal.Select(r => r.TotalScore));
            Assert.Equal(Expected(ScoreOrder.totalScore), byTotal.Select(r => r.ObjectId));

            // Changing a tied record's other field must not move it among its ties.
            var p0 = d.FindOk(made[0].ObjectId);
            // The total goes from 500 to 501 while the high score stays 50, so the order by high
            // score must not change.
            p0.TotalScore = 501;
            d.Store.Update(p0);
            d.Settle(p0.ObjectId);
            Assert.Equal(byHigh.Select(r => r.ObjectId), d.TopOk(ScoreOrder.highScore).Select(r => r.ObjectId));

            // A limit of 3 takes 90, 70 and one of the three 50s, so the cut falls inside the tie
            // and must keep its first record.
            Assert.Equal(byHigh.Take(3).Select(r => r.ObjectId), d.TopOk(ScoreOrder.highScore, 3).Select(r => r.ObjectId));
        },
        ["the place of each record is its position in the top list; an unknown id gets the count"] = d =>
        {
            // Both orders have a three-way tie: 30 by high score and 10 by total. A place that
            // ignored ties would give the same number to three rows.
            foreach (var (high, total) in new[] { (30, 30), (30, 10), (80, 10), (30, 90), (0, 0) })
            {
                d.CreateOk("q", high, total);
            }

            foreach (var order in new[] { ScoreOrder.highScore, ScoreOrder.totalScore })
            {
                var top = d.TopOk(order);
                for (var i = 0; i < top.Count; i++)
                {
                    Assert.Equal(i + 1, d.PlaceOk(order, top[i].ObjectId));
                }

                // Five records exist, so an unknown id gets 5, the same number as the last record.
                Assert.Equal(5, d.PlaceOk(order, "NoSuchId00"));
            }
        },
        ["an empty board: no rows, place 0"] = d =>
        {
            Assert.Empty(d.TopOk(ScoreOrder.highScore));
            Assert.Equal(0, d.PlaceOk(ScoreOrder.totalScore, "NoSuchId00"));
        },
        ["out-of-range scores and over-long names are refused and nothing is stored"] = d =>
        {
            foreach (var bad in new[]
                     {
                         new ScoreRecord { Name = "a", HighScore = 10000 },
                         new ScoreRecord { Name = "a", HighScore = -1 },
                         new ScoreRecord { Name = "a", TotalScore = 1_000_000 },
                         new ScoreRecord { Name = new string('x', ScoreRecord.NameMax + 1) },
                     })
            {
                Assert.NotNull(d.Create(bad));
                // A refused record keeps its empty id, so a caller cannot take it for a stored
                // one.
                Assert.Equal("", bad.ObjectId);
            }

            // The longest name and the top scores are fine.
            d.CreateOk(new string('名', ScoreRecord.NameMax), ScoreRecord.HighScoreMax, ScoreRecord.TotalScoreMax);
            // One row in total also proves that none of the four refused records was stored.
            Assert.Single(d.TopOk(ScoreOrder.highScore));
        },
    };

    public static TheoryData<string, string> All()
    {
        var data = new TheoryData<string, string>();
        // Two stores times the number of cases, each reported as a test of its own.
        foreach (var store in new[] { "sqlite", "parse" })
        {
            foreach (var name in Cases.Keys)
            {
                data.Add(store, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Contract(string store, string name)
    {
        // The driver calls this with its data folder to get the store under test.
        IScoreStore Make(string dataDir)
        {
            if (store == "sqlite")
            {
                return new SqliteScoreStore(Path.Combine(dataDir, "scores.db"));
            }

            parse.ClearBoard();
            // The server keeps one record per player: each record is made by a player of its own.
            return new PlayersStore(parse, dataDir);
        }

        using var d = new StoreDriver(Make);
        Cases[name](d);
    }
}
