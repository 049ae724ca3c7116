/*
 * Drives the Parse score store and plain REST calls against a running Parse server with a SQL
 * database behind it. Player wraps one installation's store in a StoreDriver for the steps that
 * act as the game, while Send, Put and Count speak raw HTTP for the other requests. Both routes
 * end in the same ScoreRecord table, which parse.Sql also fills and reads directly. The board is
 * shared, so tests that assert fixed places or row counts call ClearBoard first, and the one that
 * skips it compares before with after.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Floorcraft.App;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.Tests.Cloud;

/// <summary>The online board against the real server: what other installations can and cannot do, and the large board.</summary>
[Collection(ParseCollection.Name)]
public sealed class ParseServerTests(ParseServerFixture parse)
{
    /// <summary>
    /// The driver hands the factory a data folder, and the server number picks which server the
    /// store talks to, 0 unless a test asks for another.
    /// </summary>
    private StoreDriver Player(int server = 0) => new(dir => parse.Store(dir, server));

    /// <summary>
    /// Built on a host driver instead of standing alone. The factory still makes a new store, so
    /// the two act as different players.
    /// </summary>
    private StoreDriver Player(StoreDriver host, int server = 0) => new(host, dir => parse.Store(dir, server));

    [Fact]
    public void Places_stay_right_at_and_beyond_the_9999th_record()
    {
        parse.ClearBoard();
        // 10 050 players with 5000 points, made one millisecond apart, straight into the database.
        parse.Sql("""
            INSERT INTO "ScoreRecord" ("objectId", "createdAt", "updatedAt", "_rperm", "_wperm", "name", "highScore", "totalScore")
            SELECT 'bulk' || lpad(i::text, 6, '0'), t, t, '{*}', '{}', 'bulk', 5000, 20000 - i
            FROM generate_series(0, 10049) AS i, LATERAL (SELECT timestamptz '2024-01-01' + i * interval '1 millisecond' AS t) AS x
            """);
        // Three players (the server keeps one record per player).
        using var d = new StoreDriver(dir => new PlayersStore(parse, dir));
        var best = d.CreateOk("best", 5001, 0);
        // Ties go to the earlier record. This one is created now, after the 2024 bulk rows, so it
        // follows all 10050 of them.
        var tied = d.CreateOk("tied later", 5000, 0);
        var low = d.CreateOk("low", 4999, 0);

        Assert.Equal(1, d.PlaceOk(ScoreOrder.highScore, best.ObjectId));
        // The record with 5001 and bulk rows 0 to 9996 are ahead, 1 + 9997 = 9998, so the place is
        // 9999.
        Assert.Equal(9999, d.PlaceOk(ScoreOrder.highScore, "bulk009997"));
        Assert.Equal(10000, d.PlaceOk(ScoreOrder.highScore, "bulk009998"));
        Assert.Equal(10002, d.PlaceOk(ScoreOrder.highScore, "bulk010000"));
        // The 5001 record and all 10050 bulk rows are ahead, 10051 in total, which gives 10052.
        Assert.Equal(10052, d.PlaceOk(ScoreOrder.highScore, tied.ObjectId));
        Assert.Equal(10053, d.PlaceOk(ScoreOrder.highScore, low.ObjectId));
        // An id that is not on the board gets the number of records, 10050 + 3, which equals the
        // last place.
        Assert.Equal(10053, d.PlaceOk(ScoreOrder.highScore, "NoSuchId00"));
        // By total: the bulk rows run 20000 down to 9951, the three new ones have 0 and tie last.
        Assert.Equal(10051, d.PlaceOk(ScoreOrder.totalScore, best.ObjectId));
        // The last bulk row has the total 20000 - 10049 = 9951, with 10049 bulk rows above it.
        Assert.Equal(10050, d.PlaceOk(ScoreOrder.totalScore, "bulk010049"));

        var top = d.TopOk(ScoreOrder.highScore);
        Assert.Equal(24, top.Count);
        Assert.Equal(["best", "bulk"], top.Take(2).Select(r => r.Name));
        // One of the 24 rows goes to the 5001 record, so the other 23 hold bulk rows 0 to 22 in
        // creation order.
        Assert.Equal(Enumerable.Range(0, 23).Select(i => $"bulk{i:D6}"), top.Skip(1).Select(r => r.ObjectId));
    }

    [Fact]
    public void One_installation_cannot_change_another_s_record_nor_open_its_own()
    {
        parse.ClearBoard();
        using var owner = Player();
        var mine = owner.CreateOk("owner", 100, 100);

        // Another installation reads the record and tries to write it through the game's client...
        using (var other = Player(owner))
        {
            var theirs = other.FindOk(mine.ObjectId);
            theirs.HighScore = 9999;
            theirs.Name = "taken";
            // Update has no callback and so gives no error to assert on. The proof is the owner's
            // read at the end, which must still show the old values.
            other.Store.Update(theirs);
            other.Settle(mine.ObjectId);
        }

        // ...and over plain REST, with a session of its own.
        using var rest = parse.Rest();
        var (_, intruder) = Sync(parse.SignInAsync(rest));
        var steal = Sync(Put(rest, mine.ObjectId, intruder, new JsonObject { ["highScore"] = 9999 }));
        // Parse answers 101, object not found, for a record this session may not write, just as it
        // would for a missing id.
        Assert.Equal(101, (int)steal!["code"]!);
        var delete = new HttpRequestMessage(HttpMethod.Delete, "classes/ScoreRecord/" + mine.ObjectId);
        delete.Headers.Add("X-Parse-Session-Token", intruder);
        Assert.False(Sync(rest.SendAsync(delete)).IsSuccessStatusCode);

        // The owner cannot make its record writable by everyone, at creation or later.
        var (ownerId, ownerSession) = Sync(parse.SignInAsync(rest));
        // The create goes through although its body asks for public write: an objectId is read
        // from the answer, and the ACL really stored is checked at the end.
        var created = Sync(Send(rest, HttpMethod.Post, "classes/ScoreRecord", ownerSession, new JsonObject
        {
            ["name"] = "open", ["highScore"] = 1, ["totalScore"] = 1,
            ["ACL"] = new JsonObject { ["*"] = new JsonObject { ["read"] = true, ["write"] = true } },
        }));
        var openId = (string)created!["objectId"]!;
        var reopen = Sync(Put(rest, openId, ownerSession, new JsonObject { ["ACL"] = new JsonObject { ["*"] = new JsonObject { ["read"] = true, ["write"] = true } } }));
        // 119 is Parse's operation forbidden code. This session may write the record, so the
        // refusal is about changing the ACL.
        Assert.Equal(119, (int)reopen!["code"]!);

        // What every peer reads: the owner's values, and an ACL that lets only the owner write.
        var held = owner.FindOk(mine.ObjectId);
        Assert.Equal(("owner", 100), (held.Name, held.HighScore));
        var acl = Sync(rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord/" + openId))!["ACL"]!.AsObject();
        // Compared as text, so key order counts: the owner's entry first, then the public one with
        // read and no write.
        Assert.Equal(new JsonObject { [ownerId] = new JsonObject { ["read"] = true, ["write"] = true }, ["*"] = new JsonObject { ["read"] = true } }.ToJsonString(), acl.ToJsonString());
    }

    [Fact]
    public void A_registration_sent_again_after_a_lost_answer_takes_the_record_the_first_one_made()
    {
        parse.ClearBoard();
        using var d = Player();
        var first = d.CreateOk("lost answer", 0, 0);

        // The game did not hear the first answer and sends the same registration again.
        var again = new ScoreRecord { Name = "lost answer", HighScore = 0, TotalScore = 0 };
        // Create returns the error, so null means the repeat counts as a success. The equal id and
        // the single row then show that it made no second record.
        Assert.Null(d.Create(again));
        Assert.Equal(first.ObjectId, again.ObjectId);
        Assert.Equal("1", parse.Sql("SELECT count(*) FROM \"ScoreRecord\"").Trim());
    }

    /// <summary>
    /// Two ways for a token to end: its row is gone from _Session, or the row is there with an
    /// expiry one day in the past.
    /// </summary>
    [Theory]
    [InlineData("revoked")]
    [InlineData("expired")]
    public void A_session_that_ended_is_renewed_and_the_update_goes_through(string how)
    {
        parse.ClearBoard();
        using var d = Player();
        var r = d.CreateOk("renew", 1, 1);
        var store = (ParseScoreStore)d.Store;
        // Kept before the session is ended, because the store replaces its token on renewal and
        // the old one is needed for the SQL and the comparison.
        var old = store.SessionToken!;
        parse.Sql(how == "revoked"
            ? $"DELETE FROM \"_Session\" WHERE \"sessionToken\" = '{old}'"
            : $"UPDATE \"_Session\" SET \"expiresAt\" = now() - interval '1 day' WHERE \"sessionToken\" = '{old}'");

        // The store still holds the ended token here, and the test never signs in itself, so the
        // renewal has to come from inside the store.
        var found = d.FindOk(r.ObjectId);
        found.HighScore = 77;
        d.Store.Update(found);

        Assert.Equal(77, d.FindOk(r.ObjectId).HighScore);
        Assert.NotEqual(old, store.SessionToken);
        // The same player signed in again: still one user for this installation.
        Assert.Equal("1", parse.Sql($"SELECT count(DISTINCT \"user\") FROM \"_Session\" WHERE \"sessionToken\" IN ('{old}', '{store.SessionToken}')"));
    }

    /// <summary>
    /// Pairs of request kind and JSON body. Updates start from a record with 5 and 5, so adding
    /// 9999 would give 10004, past the 10000 that a plain write is refused, and adding 0.5 would
    /// give 5.5, which is not a whole number.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "create", """{"name":"a","highScore":10000,"totalScore":0}""" },
        { "create", """{"name":"a","highScore":-1,"totalScore":0}""" },
        { "create", """{"name":"a","highScore":12.5,"totalScore":0}""" },
        { "create", """{"name":"a","highScore":1,"totalScore":1000000}""" },
        { "create", """{"name":"a","highScore":"12","totalScore":0}""" },
        { "create", """{"name":"a","highScore":1}""" },
        { "create", """{"name":"a","highScore":1,"totalScore":1,"cheat":1}""" },
        { "create", "{\"name\":\"" + new string('x', 65) + "\",\"highScore\":1,\"totalScore\":1}" },
        { "update", """{"highScore":{"__op":"Increment","amount":9999}}""" },
        { "update", """{"totalScore":{"__op":"Increment","amount":0.5}}""" },
        { "update", """{"highScore":10000}""" },
        { "update", """{"cheat":1}""" },
        { "update", """{"name":{"__op":"Delete"}}""" },
        { "new class", """{"a":1}""" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task The_server_refuses_values_the_game_never_sends(string what, string body)
    {
        using var rest = parse.Rest();
        var (_, session) = await parse.SignInAsync(rest);
        var existing = (string)(await Send(rest, HttpMethod.Post, "classes/ScoreRecord", session, JsonNode.Parse("""{"name":"ok","highScore":5,"totalScore":5}""")!.AsObject()))!["objectId"]!;
        // The whole record as text, its update time included, so even a write that left the scores
        // alone would show.
        var before = (await rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord/" + existing))!.ToJsonString();
        // The board is not cleared here, so the later count is checked against this one and not
        // against a fixed number.
        var count = await Count(rest);

        // With the first session the outcome could turn on the rule of one record per player
        // instead of on the values in the body.
        if (what == "create")
        {
            // Another player: this one already has its record.
            (_, session) = await parse.SignInAsync(rest);
        }

        // The last arm serves "new class": Parse can create a class from the first object posted
        // to it, and that must be refused too.
        var (method, path) = what switch
        {
            "create" => (HttpMethod.Post, "classes/ScoreRecord"),
            "update" => (HttpMethod.Put, "classes/ScoreRecord/" + existing),
            _ => (HttpMethod.Post, "classes/SomethingElse"),
        };
        var answer = await Send(rest, method, path, session, JsonNode.Parse(body)!.AsObject());

        // A refusal carries a code and an accepted request does not, so an accepted body is
        // printed in the failure message.
        Assert.True(answer!["code"] is not null, $"accepted: {answer.ToJsonString()}");
        Assert.Equal(before, (await rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord/" + existing))!.ToJsonString());
        Assert.Equal(count, await Count(rest));
    }

    [Fact]
    public void Two_servers_over_one_database_see_each_other_s_records()
    {
        parse.ClearBoard();
        using var a = Player(0);
        // A second installation, on server 1. Being another player, its create adds a record
        // instead of returning the first one's.
        using var b = Player(a, 1);
        var ra = a.CreateOk("via one", 300, 300);
        var rb = b.CreateOk("via two", 200, 400);

        var seen = b.FindOk(ra.ObjectId);
        Assert.Equal("via one", seen.Name);
        var mine = a.FindOk(ra.ObjectId);
        // Dropping from 300 to 100 puts this record below the other's 200, so the order by high
        // score turns around and the second server must show it.
        mine.HighScore = 100;
        a.Store.Update(mine);
        a.Settle(ra.ObjectId);

        Assert.Equal(["via two", "via one"], b.TopOk(ScoreOrder.highScore).Select(r => r.Name));
        Assert.Equal(2, b.PlaceOk(ScoreOrder.highScore, ra.ObjectId));
        // By total, 400 beats 300, so the record made through the second server is first when the
        // first server is asked.
        Assert.Equal(1, a.PlaceOk(ScoreOrder.totalScore, rb.ObjectId));
    }

    // The game's loop runs on the test's thread, so this test does not await.
    private static T Sync<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// count=1 asks for the number of records and limit=0 leaves the rows themselves out of the
    /// answer.
    /// </summary>
    private static async Task<int> Count(HttpClient rest) =>
        (int)(await rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord?count=1&limit=0"))!["count"]!;

    private static Task<JsonObject?> Put(HttpClient rest, string id, string session, JsonObject body) =>
        Send(rest, HttpMethod.Put, "classes/ScoreRecord/" + id, session, body);

    /// <summary>
    /// Returns the parsed body whatever the status, without throwing on a refusal, so callers can
    /// read either the objectId or the error code from it.
    /// </summary>
    private static async Task<JsonObject?> Send(HttpClient rest, HttpMethod method, string path, string session, JsonObject body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        request.Headers.Add("X-Parse-Session-Token", session);
        using var response = await rest.SendAsync(request);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())?.AsObject();
    }
}
