/*
 * Benchmarks the score stores in three stages that share one temporary directory and one Parse
 * Server fixture. The local stage fills a SQLite file and sizes its answers with Json, as nothing
 * crosses a network there; the online stage rebuilds the board for each size and takes the place
 * traffic from a shared byte counter. Both hand their operations to Measure.Median. The last stage
 * empties the board, runs the load and then has SQL compare the stored counts with the records.
 * Args reads the settings, falling back to defaults.
 */
using System.Globalization;
using System.Text.Json;
using Floorcraft.StoreBench;
using Floorcraft.Tests.Cloud;
using Floorcraft.App;
using Floorcraft.Platform.Cloud;

// The leaderboard's figures, in one run: the place and top list on a large board against
// downloading the 9999-record rank list, on the local store and on a real Parse Server; then
// many players at once against two servers over one PostgreSQL.
var records = Args.Int(args, "--records", 100_000);
var players = Args.Int(args, "--players", 200);
var results = Args.Int(args, "--results", 20);
var rounds = Args.Int(args, "--rounds", 20);
// The boards the online place is measured on, side by side.
var sizes = Args.Ints(args, "--sizes", [10_000, 100_000, 1_000_000]);
// Code after an await may resume on a pool thread, so the culture is set as the default for
// threads; otherwise the decimal and group separators could follow the machine's locale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;

Console.WriteLine($"local board of {records} records, online boards of {string.Join(", ", sizes)}; {rounds} rounds each; place + top 24 vs rank list of 9999");
Console.WriteLine($"{"store",-8} {"operation",-22} {"median ms",10} {"bytes",12}");

var dir = Directory.CreateTempSubdirectory("floorcraft-storebench-").FullName;
try
{
    using (var local = new SqliteScoreStore(Path.Combine(dir, "scores.db")))
    {
        // The fixed seed repeats the same sequence of scores on each run, so local timings of two
        // runs concern the same data.
        var random = new Random(7);
        await local.BulkInsertAsync(records, _ => (random.Next(0, 10000), random.Next(0, 1_000_000)));
        var me = await local.InsertAsync("me", 4321, 54321);
        var placeOnly = await Measure.Median(rounds, async () => Json.Number(await local.PlaceAsync(ScoreOrder.highScore, me)));
        var place = await Measure.Median(rounds, async () =>
        {
            var p = await local.PlaceAsync(ScoreOrder.highScore, me);
            var top = await local.TopAsync(ScoreOrder.highScore, 24);
            return Json.Bytes(top) + Json.Number(p);
        });
        var rank = await Measure.Median(rounds, async () => Json.Bytes(await local.TopAsync(ScoreOrder.highScore, 9999)));
        Measure.Print("sqlite", "place", placeOnly);
        Measure.Print("sqlite", "place + top 24", place);
        Measure.Print("sqlite", "rank list 9999", rank);
        Measure.Ratio("sqlite", "place", placeOnly, rank);
        Measure.Ratio("sqlite", "place + top 24", place, rank);
    }

    Console.WriteLine("starting PostgreSQL and two Parse Servers on loopback...");
    using var parse = new ParseServerFixture();
    // One handler serves the stores of all board sizes, each built with disposeHandler: false
    // because the next pass and its measurements still need it. Its Bytes is used as a running
    // total, so a run's traffic is the difference between two readings.
    var counter = new CountingHandler(new SocketsHttpHandler { MaxConnectionsPerServer = 512 });
    var settings = parse.Settings();
    var rows = new List<(int Size, (double Ms, long Bytes) Place, (double Ms, long Bytes) PlaceTop, (double Ms, long Bytes) Rank)>();
    foreach (var size in sizes)
    {
        // The generated ids start again at b000000001 for each size, so rows left from the pass
        // before would repeat them and make the board larger than the size reported.
        parse.ClearBoard();
        // With two dollar signs only {{size}} is filled in, and the single braces of '{*}' and
        // '{}' reach SQL as they stand. Row 42 gets the id b000000042 and a time 42 ms after the
        // base, so no two rows share a creation time; high scores fall in 0 to 9999.
        parse.Sql($$"""
            INSERT INTO "ScoreRecord" ("objectId", "createdAt", "updatedAt", "_rperm", "_wperm", "name", "highScore", "totalScore")
            SELECT 'b' || lpad(i::text, 9, '0'), t, t, '{*}', '{}', 'player ' || i, floor(random() * 10000), floor(random() * 1000000)
            FROM generate_series(1, {{size}}) AS i, LATERAL (SELECT timestamptz '2024-01-01' + i * interval '1 millisecond' AS t) AS x
            """);
        // Refreshes the planner's statistics after the bulk insert, so the timings don't rest on
        // plans made for the former contents. VACUUM can't run inside a transaction block, hence a
        // call of its own.
        parse.Sql("VACUUM ANALYZE \"ScoreRecord\"");
        // A player of its own for each board (the server keeps one record per player).
        using var online = new ParseScoreStore(settings, ParseServerFixture.Forwarded(inner: counter), disposeHandler: false, () => Guid.NewGuid().ToString());
        var (myId, _) = await online.CreateAsync("me", 4321, 54321);
        var placeOnly = await Measure.Median(rounds, async () =>
        {
            // The difference belongs to this run alone because Median awaits one run before it
            // starts the next; overlapping requests would be counted into each other.
            var before = counter.Bytes;
            await online.PlaceAsync(ScoreOrder.highScore, myId);
            return counter.Bytes - before;
        });
        var place = await Measure.Median(rounds, async () =>
        {
            var before = counter.Bytes;
            await online.PlaceAsync(ScoreOrder.highScore, myId);
            await online.TopAsync(ScoreOrder.highScore, 24);
            return counter.Bytes - before;
        });
        // RankListAsync reports the size of its answer itself, so the counter is not read here.
        var rank = await Measure.Median(rounds, async () => (await online.RankListAsync(ScoreOrder.highScore, 9999)).Bytes);
        rows.Add((size, placeOnly, place, rank));
    }

    Console.WriteLine();
    Console.WriteLine("parse: the place (a find and a count kept by the server), the place + top 24, and the rank list of 9999, by board size");
    Console.WriteLine($"{"records",10} {"place ms",10} {"bytes",7} {"+ top 24 ms",12} {"bytes",7} {"rank 9999 ms",13} {"bytes",10} {"rank/place",11}");
    foreach (var (size, p, pt, r) in rows)
    {
        Console.WriteLine($"{size,10:N0} {p.Ms,10:F2} {p.Bytes,7:N0} {pt.Ms,12:F2} {pt.Bytes,7:N0} {r.Ms,13:F2} {r.Bytes,10:N0} {r.Ms / p.Ms,10:F1}x");
    }

    // Rows keep the order of --sizes, so the growth figure reads as small to large only when the
    // sizes ascend. A list from Args.Ints has at least one entry; with a single size, first and
    // last are the same row and the growth is 1.
    var first = rows[0];
    var last = rows[^1];
    Console.WriteLine($"place at {last.Size:N0}: {last.Place.Ms:F2} ms median (goal at most 10 ms); {last.Rank.Ms / last.Place.Ms:F1}x faster than the rank list of 9999 (goal at least 20x); {last.Place.Ms / first.Place.Ms:F2}x its cost at {first.Size:N0} (goal at most 2x)");

    Console.WriteLine();
    Console.WriteLine($"load: {players} players on two servers, each signing in, creating its record and sending {results} results");
    parse.ClearBoard();
    var load = await Load.Run(parse, players, results);
    load.Print();
    // The server's counts per score after all those concurrent updates, against the records themselves.
    var drift = parse.Sql("""
        SELECT count(*) FROM (
          (SELECT board, score, n FROM fc_score_count WHERE n <> 0
           EXCEPT SELECT 0, "highScore"::int, count(*) FROM "ScoreRecord" GROUP BY 2
           EXCEPT SELECT 1, "totalScore"::int, count(*) FROM "ScoreRecord" GROUP BY 2)
          UNION ALL
          (SELECT 0, "highScore"::int, count(*) FROM "ScoreRecord" GROUP BY 2
           UNION ALL SELECT 1, "totalScore"::int, count(*) FROM "ScoreRecord" GROUP BY 2
           EXCEPT SELECT board, score, n FROM fc_score_count)) AS d
        """);
    // The query counts rows that only one side has, stored counts or counts regrouped from the
    // records, so 0 means that both agree. Stored rows with n = 0 are left out of the comparison
    // because a score that no record holds forms no group.
    Console.WriteLine($"the server's counts per score: {(drift == "0" ? "exact" : drift + " scores wrong")}");
}
finally
{
    // Runs after a failure too. By then the inner using block has disposed the SQLite store whose
    // file lies in this directory.
    Directory.Delete(dir, recursive: true);
}

internal static class Args
{
    /// <summary>
    /// The value is the argument right after the name. A missing name, or one at the very end,
    /// gives the fallback; text that is not a whole number throws.
    /// </summary>
    public static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Takes one comma-separated argument: "--sizes 10000,50000" gives 10000 and 50000. An empty
    /// item, as after a trailing comma, throws.
    /// </summary>
    public static int[] Ints(string[] args, string name, int[] fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? [.. args[i + 1].Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture))] : fallback;
    }
}

internal static class Json
{
    /// <summary>
    /// Counts the characters of the number as text, so a place of 4321 weighs 4 bytes.
    /// </summary>
    public static long Number(int n) => n.ToString(CultureInfo.InvariantCulture).Length;

    // What the answer weighs as the server would send it: the records as JSON.
    public static long Bytes(List<ScoreRecord> list) => JsonSerializer.SerializeToUtf8Bytes(
        list.Select(r => new { objectId = r.ObjectId, name = r.Name, highScore = r.HighScore, totalScore = r.TotalScore, createdAt = r.CreatedAt }).ToList()).Length;
}
