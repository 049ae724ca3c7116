/*
 * Puts a score server under load from many simulated players and then checks that no result was
 * lost. Run starts one task per player, each keeping its own best and total as the expected
 * answer, waits for them all, and reads the records back through server 1 to compare. The
 * CountingHandler beneath every store supplies the request count and latencies, and Print writes
 * the resulting record out.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Floorcraft.Tests.Cloud;
using Floorcraft.App;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.StoreBench;

/// <summary>
/// Players at once, half on each server, each from an address of its own (as the proxy forwards it): each signs in, creates its record, then for every result
/// finds its record and sends the new best and total, as the result screen does. Afterwards every
/// record on the server must hold exactly its player's last best and total.
/// </summary>
internal sealed record Load(int Players, long Requests, double Seconds, double Median, double P99, int Wrong, int Missing, int Errors)
{
    public static async Task<Load> Run(ParseServerFixture parse, int players, int results)
    {
        var counter = new CountingHandler(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });
        // Even players use server 0 and odd ones server 1. The counter is shared, so no store may
        // dispose the handler on its own.
        var stores = Enumerable.Range(0, players)
            .Select(i => new ParseScoreStore(parse.Settings(i % 2, TimeSpan.FromSeconds(60)), ParseServerFixture.Forwarded(inner: counter), disposeHandler: false, () => Guid.NewGuid().ToString()))
            .ToArray();
        var expected = new (string Id, int High, int Total)[players];
        // Counts lookups that did not return exactly one record, and players stopped by an
        // exception.
        var errors = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
        {
            // Gives control back at once, so one player's start does not hold up the next.
            await Task.Yield();
            try
            {
                // Seeded with the player's number, so each run sends the same scores.
                var random = new Random(p);
                var (id, _) = await stores[p].CreateAsync("player " + p, 0, 0);
                int best = 0, total = 0;
                for (var r = 0; r < results; r++)
                {
                    var score = random.Next(0, 10000);
                    best = Math.Max(best, score);
                    // The total stops at 999,999: 999,000 plus 5,000 is kept as 999,999.
                    total = Math.Min(999_999, total + score);
                    var found = await stores[p].FindAsync(id);
                    if (found.Count != 1)
                    {
                        Interlocked.Increment(ref errors);
                    }

                    await stores[p].SaveAsync(new SqliteScoreStore.Changes(id, ScoreFields.HighScore | ScoreFields.TotalScore, "", best, total));
                }

                // Reached only when every result went through; a player that threw keeps a null id
                // and is counted as missing too. Each task writes its own slot, so no lock is
                // needed.
                expected[p] = (id, best, total);
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref errors);
                Console.Error.WriteLine($"player {p}: {e.Message}");
            }
        }));
        // Taken before the check, so reading the records back does not add to the time.
        var seconds = clock.Elapsed.TotalSeconds;
        var latencies = counter.Latencies();
        Array.Sort(latencies);

        // What a peer reads afterwards, through the other server.
        using var rest = parse.Rest(1);
        var held = new Dictionary<string, (int, int)>();
        // The limit has to cover every player's record, since one left off the page would count as
        // missing.
        var page = await rest.GetStringAsync($"classes/ScoreRecord?limit={players + 10}&keys=highScore,totalScore");
        foreach (var r in JsonNode.Parse(page)!["results"]!.AsArray())
        {
            // Read as double first, so a number written as 12.0 is accepted as well.
            held[(string)r!["objectId"]!] = ((int)(double)r["highScore"]!, (int)(double)r["totalScore"]!);
        }

        var wrong = 0;
        var missing = 0;
        foreach (var (id, high, total) in expected)
        {
            if (id is null || !held.TryGetValue(id, out var v))
            {
                missing++;
            }
            else if (v != (high, total))
            {
                wrong++;
            }
        }

        foreach (var s in stores)
        {
            s.Dispose();
        }

        // Both picks rely on the sort above and on at least one finished request. With 250
        // latencies they are indexes 125 and 247.
        return new Load(players, counter.Requests, seconds, latencies[latencies.Length / 2], latencies[(int)(latencies.Length * 0.99)], wrong, missing, errors);
    }

    public void Print()
    {
        Console.WriteLine($"requests {Requests:N0} in {Seconds:F2} s: {Requests / Seconds:F0} req/s; latency median {Median:F1} ms, p99 {P99:F1} ms");
        Console.WriteLine($"records checked {Players}: {Players - Wrong - Missing} exact, {Wrong} wrong, {Missing} missing; failed requests {Errors}");
    }
}
