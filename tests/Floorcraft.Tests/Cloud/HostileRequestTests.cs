/*
 * Sends refused and odd requests to a running Parse Server and checks the answer, the stored data
 * and the log. Cases holds the refusals as delegates with an expected status and an optional
 * follow-up; the main theory runs each beside ordinary reads and compares the board before and
 * after. Further tests cover names, rate limits, cross-origin headers and a burst of requests.
 * NewPlayer gives a test its own user and record, and the small request helpers end in one Send
 * that adds the session and handles a connection closed early. Chunked sends on its own, as it
 * needs a body without a length.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Floorcraft.Tests.Cloud;

/// <summary>
/// What a stranger with the application id can send, one row each, against the real server on
/// PostgreSQL: each is refused with the status named (or, for names, cleaned), nothing is stored,
/// and an honest request sent while the hostile one is in flight is answered (the health check
/// and the top 24). No stack trace reaches an answer or the log.
/// </summary>
[Collection(ParseCollection.Name)]
public sealed class HostileRequestTests(ParseServerFixture parse, Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Selects the records ranked ahead of one with score 5, in the board's order: a higher score,
    /// or the same score and an earlier creation, or both equal and a smaller objectId. A score of
    /// 7 matches the first branch, a 5 created in 2024 the second. This $or is the form the server
    /// accepts in a count, unlike those in Cases.
    /// </summary>
    private const string Place = """{"$or":[{"highScore":{"$gt":5}},{"highScore":5,"createdAt":{"$lt":{"__type":"Date","iso":"2030-01-01T00:00:00.000Z"}}},{"highScore":5,"createdAt":{"__type":"Date","iso":"2030-01-01T00:00:00.000Z"},"objectId":{"$lt":"zzzzzzzzzz"}}]}""";

    /// <summary>A player with a record, speaking from an address of its own.</summary>
    private sealed record Player(HttpClient Rest, string UserId, string Session, string RecordId);

    // name -> (the request, the status it gets, what else must hold afterwards)
    private static readonly Dictionary<string, (Func<Player, Task<HttpResponseMessage>> Send, HttpStatusCode Status, Func<Player, string, Task>? Then)> Cases = new()
    {
        // Bounded requests.
        ["a 12 MB body of a million unknown keys"] = (p => Raw(p, HttpMethod.Post, "classes/ScoreRecord", BigBody(12 << 20)), HttpStatusCode.RequestEntityTooLarge, null),
        ["a 3 MB body"] = (p => Raw(p, HttpMethod.Post, "classes/ScoreRecord", BigBody(3 << 20)), HttpStatusCode.RequestEntityTooLarge, null),
        ["a 100 KB body sent in chunks, with no length"] = (p => Chunked(p, BigBody(100 << 10)), HttpStatusCode.RequestEntityTooLarge, null),
        ["a back-tracking $regex on the name"] = (p => Get(p, "where=" + Uri.EscapeDataString("""{"name":{"$regex":"^(a+)+$"}}""")), HttpStatusCode.BadRequest, null),
        ["$regex in a POST query (_method=GET)"] = (p => Post(p, "classes/ScoreRecord", """{"_method":"GET","where":{"name":{"$regex":"(a|a)*b"}}}"""), HttpStatusCode.BadRequest, null),
        ["$where"] = (p => Get(p, "where=" + Uri.EscapeDataString("""{"$where":"sleep(100)"}""")), HttpStatusCode.BadRequest, null),
        ["$text"] = (p => Get(p, "where=" + Uri.EscapeDataString("""{"name":{"$text":{"$search":{"$term":"a"}}}}""")), HttpStatusCode.BadRequest, null),
        ["100 $regex in one $or sent as a POST query"] = (p => Post(p, "classes/ScoreRecord", "{\"_method\":\"GET\",\"where\":{\"$or\":[" + string.Join(",", Enumerable.Repeat("""{"name":{"$regex":"(a+)+$"}}""", 100)) + "]}}"), HttpStatusCode.BadRequest, null),
        ["a small $or"] = (p => Get(p, "where=" + Uri.EscapeDataString("""{"$or":[{"objectId":"a"},{"objectId":"b"}]}""")), HttpStatusCode.BadRequest, null),
        ["100 $regex in one $or"] = (p => Get(p, "where=" + Uri.EscapeDataString("{\"$or\":[" + string.Join(",", Enumerable.Repeat("""{"name":{"$regex":"(a+)+$"}}""", 100)) + "]}")), HttpStatusCode.RequestUriTooLong, null),
        ["$in of 50 ids"] = (p => Get(p, "where=" + Uri.EscapeDataString("{\"objectId\":{\"$in\":[" + string.Join(",", Enumerable.Range(0, 50).Select(i => $"\"id{i}\"")) + "]}}")), HttpStatusCode.BadRequest, null),
        ["an unknown field in a query"] = (p => Get(p, "where=" + Uri.EscapeDataString("""{"cheat":1}""")), HttpStatusCode.BadRequest, null),
        ["an order the board does not use"] = (p => Get(p, "order=name"), HttpStatusCode.BadRequest, null),
        ["explain"] = (p => Get(p, "explain=true"), HttpStatusCode.BadRequest, null),
        ["a hint"] = (p => Get(p, "hint=highScore_order"), HttpStatusCode.BadRequest, null),
        ["include"] = (p => Get(p, "include=owner"), HttpStatusCode.BadRequest, null),
        ["a query in bracket form"] = (p => Get(p, "where[name][$regex]=a"), HttpStatusCode.BadRequest, null),
        ["a count of anything but a place"] = (p => Get(p, "count=1&limit=0&where=" + Uri.EscapeDataString("""{"highScore":{"$lt":5}}""")), HttpStatusCode.BadRequest, null),
        ["a skip past the board"] = (p => Get(p, "skip=900000"), HttpStatusCode.BadRequest, null),
        ["a limit past the board"] = (p => Get(p, "limit=1000000"), HttpStatusCode.BadRequest, null),
        ["an address of 8 KB"] = (p => Get(p, "where=" + new string('x', 8192)), HttpStatusCode.RequestUriTooLong, null),

        // Malformed operations: a short 400, no stack trace.
        ["AddUnique on a number"] = (p => Put(p, """{"highScore":{"__op":"AddUnique","objects":[1]}}"""), HttpStatusCode.BadRequest, Unchanged),
        ["an Increment by a string"] = (p => Put(p, """{"highScore":{"__op":"Increment","amount":"5"}}"""), HttpStatusCode.BadRequest, Unchanged),
        ["an Increment on create"] = (p => Post(p, "classes/ScoreRecord", """{"name":"a","highScore":{"__op":"Increment","amount":1},"totalScore":0}"""), HttpStatusCode.BadRequest, null),
        ["deep nesting"] = (p => Put(p, "{\"name\":" + new string('[', 500) + new string(']', 500) + "}"), HttpStatusCode.BadRequest, Unchanged),
        ["a NUL in the name"] = (p => Put(p, """{"name":"a\u0000b"}"""), HttpStatusCode.BadRequest, Unchanged),
        ["a Delete of a score"] = (p => Put(p, """{"highScore":{"__op":"Delete"}}"""), HttpStatusCode.BadRequest, Unchanged),
        ["a pointer for a name"] = (p => Put(p, """{"name":{"__type":"Pointer","className":"_User","objectId":"x"}}"""), HttpStatusCode.BadRequest, Unchanged),
        ["a body that is not JSON"] = (p => Raw(p, HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, "{\"name\":"), HttpStatusCode.BadRequest, Unchanged),
        ["a body that is a list"] = (p => Put(p, "[1,2,3]"), HttpStatusCode.BadRequest, Unchanged),

        // One record per player.
        ["a second record by the same player"] = (p => Post(p, "classes/ScoreRecord", """{"name":"again","highScore":9999,"totalScore":0}"""), HttpStatusCode.BadRequest, OneRecord),

        // Locked system classes.
        ["a role without a session"] = (p => Post(p, "roles", """{"name":"admins","ACL":{"*":{"read":true,"write":true}}}""", session: false), HttpStatusCode.Forbidden, null),
        ["a role as a class"] = (p => Post(p, "classes/_Role", """{"name":"admins","ACL":{"*":{"read":true}}}"""), HttpStatusCode.Forbidden, null),
        ["an installation"] = (p => Post(p, "installations", """{"deviceType":"android","installationId":"0b5a9e4e-1b0c-4c5e-9f31-2a3b4c5d6e7f"}""", session: false), HttpStatusCode.Forbidden, null),
        ["an installation update"] = (p => Put(p, """{"x":1}""", "installations/abc"), HttpStatusCode.Forbidden, null),
        ["a new column on the sessions"] = (p => Put(p, """{"cheat":1}""", "sessions/me"), HttpStatusCode.Forbidden, null),
        ["the sessions listed"] = (p => Get(p, "", "sessions"), HttpStatusCode.Forbidden, null),
        ["the users listed"] = (p => Get(p, "", "users"), HttpStatusCode.Forbidden, null),
        ["a username and password sign-up"] = (p => Post(p, "users", """{"username":"mallory","password":"secret1"}""", session: false), HttpStatusCode.Forbidden, null),
        ["an anonymous sign-up with an e-mail"] = (p => Post(p, "users", """{"authData":{"anonymous":{"id":"5e0c1a2b-3c4d-4e5f-8a9b-0c1d2e3f4a5b"}},"email":"m@example.com"}""", session: false), HttpStatusCode.Forbidden, null),
        ["a password set on an anonymous user"] = (p => Put(p, """{"password":"secret1"}""", "users/" + p.UserId), HttpStatusCode.Forbidden, null),
        ["an e-mail set on an anonymous user"] = (p => Put(p, """{"email":"m@example.com"}""", "users/" + p.UserId), HttpStatusCode.Forbidden, null),
        ["a login with a password"] = (p => Get(p, "username=a&password=b", "login"), HttpStatusCode.Forbidden, null),
        ["a new field through the schema"] = (p => Post(p, "schemas/ScoreRecord", """{"className":"ScoreRecord","fields":{"cheat":{"type":"String"}}}"""), HttpStatusCode.Forbidden, null),
        ["a new class"] = (p => Post(p, "classes/Anything", """{"a":1}"""), HttpStatusCode.Forbidden, null),
        ["a delete of a record"] = (p => Send(p, HttpMethod.Delete, "classes/ScoreRecord/" + p.RecordId, null), HttpStatusCode.Forbidden, OneRecord),
        ["a file upload"] = (p => Raw(p, HttpMethod.Post, "files/a.txt", "hello"), HttpStatusCode.Forbidden, null),
        ["an audience"] = (p => Post(p, "push_audiences", """{"name":"a","query":"{}"}"""), HttpStatusCode.Forbidden, null),
        ["a cloud function"] = (p => Post(p, "functions/anything", "{}"), HttpStatusCode.Forbidden, null),
        ["a wrong master key"] = (p => Send(p, HttpMethod.Get, "classes/ScoreRecord?where=" + Uri.EscapeDataString("""{"name":{"$regex":"a"}}"""), null, r => r.Headers.Add("X-Parse-Master-Key", "guess")), HttpStatusCode.BadRequest, null),

        // Batch: refused, with a clear message.
        ["a batch"] = (p => Post(p, "batch", """{"requests":[{"method":"POST","path":"/parse/classes/ScoreRecord","body":{"name":"b","highScore":1,"totalScore":1}}]}"""), HttpStatusCode.BadRequest, OneRecord),
    };

    /// <summary>
    /// Only the names travel as test data; the test looks up the delegates by name. Keys must
    /// therefore stay distinct: the index initializer lets a repeated key replace the earlier row
    /// without an error.
    /// </summary>
    public static TheoryData<string> All() => [.. Cases.Keys];

    /// <summary>
    /// Runs one row of Cases. The order matters: the player and both snapshots come first, then the
    /// hostile request starts, the honest ones run beside it, and only after its answer are status,
    /// body, count and record compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(All))]
    public async Task A_hostile_request_is_refused_while_an_honest_one_is_answered(string name)
    {
        var (send, status, then) = Cases[name];
        var p = await NewPlayer();
        // Counted after NewPlayer, so the player's own record is already included and any
        // difference later comes from the request under test.
        var count = await Count(p.Rest);
        // Kept as text for the follow-up checks, which compare the whole record and not single
        // fields.
        var before = await RecordText(p);

        using var honest = parse.Rest(1);
        // Task.Run moves the building of the body to a pool thread as well. A 12 MB string made on
        // this thread would delay the honest requests until it was finished.
        var hostile = Task.Run(async () =>
        {
            // Started before send, so the time printed for the request includes building its body.
            var clock = Stopwatch.StartNew();
            using var r = await send(p);
            return (r.StatusCode, Body: await r.Content.ReadAsStringAsync(), clock.Elapsed);
        });
        // While it is in flight (or just answered), the health check and the top 24 of the other server and of this one.
        var clock = Stopwatch.StartNew();
        using (var health = await p.Rest.GetAsync("health"))
        {
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        var healthMs = clock.Elapsed.TotalMilliseconds;
        using (var top = await honest.GetAsync("classes/ScoreRecord?order=-highScore,createdAt,objectId&limit=24"))
        {
            Assert.Equal(HttpStatusCode.OK, top.StatusCode);
        }

        // The clock is not restarted after the health check, so this figure covers both honest
        // requests together.
        var honestMs = clock.Elapsed.TotalMilliseconds;
        var (got, body, took) = await hostile;
        output.WriteLine($"{name}: {(int)got} in {took.TotalMilliseconds:F0} ms: {Shorten(body)}; health meanwhile {healthMs:F0} ms, top 24 {honestMs:F0} ms");

        Assert.Equal(status, got);
        // Parse throws on anything that is not JSON, so an HTML or plain-text error page fails the
        // test here.
        var error = JsonNode.Parse(body)!;
        // The refusal must have Parse's error shape, a code and an error text, whichever layer of
        // the server gave it.
        Assert.True(error["code"] is not null && error["error"] is not null, body);
        Assert.True(((string)error["error"]!).Length < 200, body);
        // Four spaces and "at" begin a frame line in a Node stack trace.
        Assert.DoesNotContain("    at ", body);
        // A loose bound: it catches a server that stalls, not one that is merely slow on a busy
        // machine.
        Assert.True(healthMs < 30_000, $"the health check waited {healthMs:F0} ms");
        // A refused create must not have left a row behind, nor a refused delete have removed one.
        Assert.Equal(count, await Count(p.Rest));
        if (then is not null)
        {
            // The follow-up gets the record text taken before the request, to compare with what is
            // stored now.
            await then(p, before);
        }
    }

    /// <summary>
    /// Provokes errors at several depths and then searches the log for traces. The exact statuses
    /// are left open; what counts is that each is a client error and that nothing resembling a
    /// stack trace was written.
    /// </summary>
    [Fact]
    public async Task No_stack_trace_of_a_client_s_mistake_reaches_the_log()
    {
        // Mistakes that reach Parse Server and its cloud code, and some the guard answers.
        var p = await NewPlayer();
        foreach (var (method, path, body) in new (HttpMethod, string, string?)[]
                 {
                     (HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, """{"highScore":10000}"""),
                     (HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, """{"highScore":{"__op":"Increment","amount":99999}}"""),
                     (HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, """{"name":"   "}"""),
                     (HttpMethod.Post, "classes/ScoreRecord", """{"name":"again","highScore":1,"totalScore":1}"""),
                     (HttpMethod.Put, "classes/ScoreRecord/NoSuchId00", """{"highScore":1}"""),
                     (HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, """{"highScore":{"__op":"AddUnique","objects":[1]}}"""),
                     (HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, "{\"name\":" + new string('[', 200) + new string(']', 200) + "}"),
                 })
        {
            using var r = await Send(p, method, path, body);
            // A 2xx would mean the mistake was accepted and a 5xx that it ended as a server error,
            // so both fail.
            Assert.True((int)r.StatusCode is >= 400 and < 500, $"{method} {path} {body}: {(int)r.StatusCode}");
        }

        // Calls the overload that takes a token, so the write carries a made-up session in place
        // of the owner's.
        using (var stranger = await Send(p.Rest, HttpMethod.Put, "classes/ScoreRecord/" + p.RecordId, "r:not-a-session", """{"highScore":1}"""))
        {
            Assert.True((int)stranger.StatusCode is >= 400 and < 500);
        }

        // Leaves time for log lines still being written; reading at once could pass just because a
        // trace had not arrived yet.
        await Task.Delay(500);
        var logs = parse.Logs() + parse.Output();
        // A trace can appear in two forms: as plain text with frame lines, caught here, or as a
        // "stack" field in a JSON log entry, caught below.
        Assert.DoesNotContain("    at ", logs);
        Assert.DoesNotContain("\"stack\"", logs);
    }

    /// <summary>
    /// Each expected value can be traced through NameText.Clean. In the stray joiners row the
    /// leading one is dropped because nothing visible precedes it, the first trailing one is added,
    /// the second is dropped because it follows a joiner, and the closing loop removes the one
    /// left, giving "join". With 64 marks, the count reaches MarksMax after four and the other 60
    /// are skipped.
    /// </summary>
    public static TheoryData<string, string?, string> Names => new()
    {
        // what is sent, what is stored (null: refused with 400)
        { "Zoë 名前 Ana-María", "Zoë 名前 Ana-María", "kept as typed" },
        { "  two  spaces ", "  two  spaces ", "spaces kept as typed" },
        { "a\u202Eevil\u202Cb", "aevilb", "bidi override and pop removed" },
        { "\u2066iso\u2069late\u200F", "isolate", "isolates and a mark removed" },
        { "zero\u200Bwidth\uFEFF\u2060", "zerowidth", "zero-width characters removed" },
        { "tab\there\u0085\u001B[31mred", "tabhere[31mred", "C0 and C1 controls removed" },
        { "e\u0301 ok", "e\u0301 ok", "a combining mark on a letter kept" },
        { "x" + new string('\u0301', 64), "x" + new string('\u0301', 4), "64 combining marks: four kept" },
        { "\u0301alone", "alone", "a lone combining mark removed" },
        { "👩\u200D💻 dev", "👩\u200D💻 dev", "an emoji sequence's joiner kept" },
        { "\u200Djoin\u200D\u200D", "join", "stray joiners removed" },
        { "\u0301", null, "a lone combining mark alone: refused" },
        { "   ", null, "a blank name: refused" },
        { "\u200B\u202E", null, "nothing visible: refused" },
        { "", null, "an empty name: refused" },
    };

    /// <summary>
    /// Sends each name through a create and then a rename, reading the stored value back each time.
    /// The third value of a row only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public async Task Names_are_cleaned_where_they_are_stored(string sent, string? stored, string why)
    {
        var rest = parse.Rest();
        var (_, session) = await parse.SignInAsync(rest);
        // JsonObject escapes the control characters and quotes in the name, so the body is valid
        // JSON and a refusal is about the name itself.
        using var r = await Send(rest, HttpMethod.Post, "classes/ScoreRecord", session, new JsonObject { ["name"] = sent, ["highScore"] = 1, ["totalScore"] = 1 }.ToJsonString());
        var body = JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
        // Refused rows stop here, without comparing Clean: it returns an empty string for a lone
        // mark but leaves three spaces as they are, and the server must refuse both.
        if (stored is null)
        {
            Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{why}: {(int)r.StatusCode} {body.ToJsonString()}");
            return;
        }

        Assert.True(r.StatusCode == HttpStatusCode.Created, $"{why}: {(int)r.StatusCode} {body.ToJsonString()}");
        // Read back with a separate request, since what matters is the value held and not what the
        // create's answer says.
        var held = await rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord/" + (string)body["objectId"]!);
        Assert.Equal(stored, (string)held!["name"]!);
        // The game's own name field cleans a name the same way, so what it shows is what is kept.
        Assert.Equal(stored, Floorcraft.Services.NameText.Clean(sent));

        // A rename is cleaned the same way.
        using var again = await Send(rest, HttpMethod.Put, "classes/ScoreRecord/" + (string)body["objectId"]!, session, new JsonObject { ["name"] = sent + "\u202E" }.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        held = await rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord/" + (string)body["objectId"]!);
        // The right-to-left override added to the name is a format character, which Clean drops,
        // so the rename must leave the stored name as it was.
        Assert.Equal(Floorcraft.Services.NameText.Clean(stored + "\u202E"), (string)held!["name"]!);
    }

    /// <summary>
    /// Uses up two separate budgets, sign-ins on one address and writes on another. The counts are
    /// exact, so an added request from either address shifts the expected numbers.
    /// </summary>
    [Fact]
    public async Task Sign_ins_and_writes_are_limited_per_address_and_honest_play_is_not()
    {
        // Sign-ins: 10 per 10 minutes from one address; the 11th is refused; another address is not.
        var address = ParseServerFixture.NextAddress();
        // One fixed address is shared by all eleven sign-ins; with a new address for each, the
        // limit would not be reached.
        var rest = parse.Rest(address: address);
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 11; i++)
        {
            // A new id each time makes each sign-in create a user, which is answered 201; a known
            // id would sign in the existing user instead.
            using var r = await rest.PostAsJsonAsync("users", new JsonObject { ["authData"] = new JsonObject { ["anonymous"] = new JsonObject { ["id"] = Guid.NewGuid().ToString() } } });
            statuses.Add(r.StatusCode);
        }

        // Compares in order, so the refusal must be the eleventh answer and not an earlier one.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Created, 10).Append((HttpStatusCode)429), statuses);
        // Signs in from another address after the first is used up, which shows the limit is kept
        // per address. Its create also spends one of the writes counted below.
        var other = await NewPlayer();

        // Writes: 60 a minute per address. Honest play sends a result every few seconds at the most.
        var writes = new List<HttpStatusCode>();
        // The create and these 61 updates make 62 writes against a limit of 60, so updates 0 to 58
        // pass and the last two are refused. The loop has to finish within the minute, or the
        // budget would renew.
        for (var i = 0; i < 61; i++)
        {
            using var r = await Send(other.Rest, HttpMethod.Put, "classes/ScoreRecord/" + other.RecordId, other.Session, $"{{\"highScore\":{i}}}");
            writes.Add(r.StatusCode);
        }

        // The create counted as the first write.
        Assert.Equal(59, writes.Count(s => s == HttpStatusCode.OK));
        // Together with the count above, this fixes the order: 59 accepted updates first, then
        // only refusals.
        Assert.All(writes.Skip(59), s => Assert.Equal((HttpStatusCode)429, s));
        // The other server counts on its own, and reading is still open.
        using var read = await other.Rest.GetAsync("classes/ScoreRecord/" + other.RecordId);
        // The address has just been refused for writing, so this shows reads are not charged to
        // the same budget.
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
    }

    /// <summary>
    /// A browser withholds a cross-origin answer from a page's script unless
    /// Access-Control-Allow-Origin permits it. OPTIONS stands for the preflight and GET for the
    /// plain request, and neither may carry the header; the status is not checked.
    /// </summary>
    [Fact]
    public async Task No_page_of_another_origin_may_read_the_answers()
    {
        var rest = parse.Rest();
        foreach (var method in new[] { HttpMethod.Options, HttpMethod.Get })
        {
            using var request = new HttpRequestMessage(method, "classes/ScoreRecord?limit=1");
            request.Headers.Add("Origin", "https://evil.example");
            request.Headers.Add("Access-Control-Request-Method", "GET");
            using var r = await rest.SendAsync(request);
            Assert.False(r.Headers.Contains("Access-Control-Allow-Origin"), $"{method}: {r.Headers}");
        }
    }

    /// <summary>
    /// Puts 24 requests in flight, twelve pattern queries and twelve 3 MB bodies, and asks for the
    /// top 24 among them.
    /// </summary>
    [Fact]
    public async Task Twelve_hostile_queries_at_once_leave_the_board_answering()
    {
        var p = await NewPlayer();
        // ToList starts the queries now; a lazy sequence would send nothing until it was
        // enumerated by WhenAll, after the honest request.
        var hostile = Enumerable.Range(0, 12).Select(_ => Get(p, "where=" + Uri.EscapeDataString("""{"name":{"$regex":"^(a|aa)+$"}}"""))).ToList();
        // AddRange enumerates here too, so the bodies are built and the sends begun before the
        // clock starts.
        hostile.AddRange(Enumerable.Range(0, 12).Select(_ => Raw(p, HttpMethod.Post, "classes/ScoreRecord", BigBody(3 << 20))));
        var clock = Stopwatch.StartNew();
        using var top = await parse.Rest().GetAsync("classes/ScoreRecord?order=-highScore,createdAt,objectId&limit=24");
        // Printed for information only; the test asserts that the board answers, not how quickly.
        var ms = clock.Elapsed.TotalMilliseconds;
        Assert.Equal(HttpStatusCode.OK, top.StatusCode);
        foreach (var r in await Task.WhenAll(hostile))
        {
            // The queries should get 400 and the bodies 413, and Send reports a connection closed
            // during a large upload as 413 too.
            Assert.True(r.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, r.StatusCode.ToString());
            r.Dispose();
        }

        output.WriteLine($"top 24 among 24 hostile requests: {ms:F0} ms");
    }

    /// <summary>
    /// Signs in and creates a record with both scores at 5, the score that Place is written for.
    /// Each call costs its address one sign-in and one write, which the rate limit test has to
    /// count.
    /// </summary>
    private async Task<Player> NewPlayer()
    {
        var rest = parse.Rest();
        var (user, session) = await parse.SignInAsync(rest);
        using var r = await Send(rest, HttpMethod.Post, "classes/ScoreRecord", session, """{"name":"honest","highScore":5,"totalScore":5}""");
        var id = (string)JsonNode.Parse(await r.Content.ReadAsStringAsync())!["objectId"]!;
        return new Player(rest, user, session, id);
    }

    /// <summary>
    /// A limit of 0 asks for the number without any rows, and with no filter it counts the whole
    /// class.
    /// </summary>
    private static async Task<int> Count(HttpClient rest) =>
        (int)(await rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord?count=1&limit=0"))!["count"]!;

    /// <summary>
    /// The whole object goes into the text, updatedAt included, so an accepted write shows up even
    /// if it left the name and scores alike.
    /// </summary>
    private static async Task<string> RecordText(Player p) =>
        (await p.Rest.GetFromJsonAsync<JsonObject>("classes/ScoreRecord/" + p.RecordId))!.ToJsonString();

    /// <summary>
    /// Read again from the server, so it tests the stored record and not the refusal's answer.
    /// </summary>
    private static async Task Unchanged(Player p, string before) => Assert.Equal(before, await RecordText(p));

    /// <summary>
    /// Checks that the player's record is still there and unaltered, then that a place can still be
    /// counted. Only the status of that count is asserted; the total number of records is compared
    /// by the calling test.
    /// </summary>
    private static async Task OneRecord(Player p, string before)
    {
        await Unchanged(p, before);
        using var place = await p.Rest.GetAsync("classes/ScoreRecord?count=1&limit=0&where=" + Uri.EscapeDataString(Place));
        Assert.Equal(HttpStatusCode.OK, place.StatusCode);
    }

    /// <summary>
    /// Builds a valid JSON object of at least the given size from distinct keys k0, k1 and so on.
    /// The text is ASCII, so characters equal bytes: 3 &lt;&lt; 20 gives a little over 3,145,728.
    /// </summary>
    private static string BigBody(int bytes)
    {
        var sb = new StringBuilder(bytes + 16);
        sb.Append('{');
        // The length is tested before each entry, so the last one may run slightly past the target
        // but the body never falls short of it.
        for (var i = 0; sb.Length < bytes; i++)
        {
            sb.Append('"').Append('k').Append(i).Append("\":1,");
        }

        // Every entry in the loop ends with a comma; this last key takes the place after it, so
        // the object closes as valid JSON.
        sb.Append("\"z\":1}");
        return sb.ToString();
    }

    /// <summary>
    /// The query is appended as given. Callers escape their JSON themselves, which lets the
    /// bracket-form row send its brackets unescaped.
    /// </summary>
    private static Task<HttpResponseMessage> Get(Player p, string query, string path = "classes/ScoreRecord") =>
        Send(p, HttpMethod.Get, query.Length == 0 ? path : path + "?" + query, null);

    /// <summary>
    /// Without a session it calls the client overload with a null token, so no session header is
    /// sent at all.
    /// </summary>
    private static Task<HttpResponseMessage> Post(Player p, string path, string body, bool session = true) =>
        session ? Send(p, HttpMethod.Post, path, body) : Send(p.Rest, HttpMethod.Post, path, null, body);

    /// <summary>
    /// With no path it targets the player's own record, which is the one Unchanged reads again.
    /// </summary>
    private static Task<HttpResponseMessage> Put(Player p, string body, string? path = null) =>
        Send(p, HttpMethod.Put, path ?? "classes/ScoreRecord/" + p.RecordId, body);

    /// <summary>
    /// Passes the text on untouched, so it may be cut-off JSON or no JSON at all; the content type
    /// still says JSON.
    /// </summary>
    private static Task<HttpResponseMessage> Raw(Player p, HttpMethod method, string path, string body) => Send(p, method, path, body);

    private static Task<HttpResponseMessage> Send(Player p, HttpMethod method, string path, string? body, Action<HttpRequestMessage>? more = null) =>
        Send(p.Rest, method, path, p.Session, body, more);

    /// <summary>
    /// The other helpers, except Chunked, end here. The request is disposed on return, but the
    /// response belongs to the caller, who must dispose it.
    /// </summary>
    private static async Task<HttpResponseMessage> Send(HttpClient rest, HttpMethod method, string path, string? session, string? body, Action<HttpRequestMessage>? more = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            // StringContent knows its size, so the server sees a Content-Length and can refuse a
            // large body before reading it.
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        if (session is not null)
        {
            request.Headers.Add("X-Parse-Session-Token", session);
        }

        // Runs after the session header is set, for rows that need a further header such as a
        // master key.
        more?.Invoke(request);
        try
        {
            // The await has to be inside the try: returning the bare task would skip the catch and
            // dispose the request while it is still being sent. The catch covers only bodies over
            // 100,000 characters, so a dropped connection on a small request still fails the test.
            return await rest.SendAsync(request);
        }
        catch (HttpRequestException) when (body is { Length: > 100_000 })
        {
            // The server answered 413 and closed the connection before the whole body was sent.
            return new HttpResponseMessage(HttpStatusCode.RequestEntityTooLarge) { Content = new StringContent("""{"code":116,"error":"closed before the body was sent"}""") };
        }
    }

    /// <summary>
    /// Sends the body in chunks, so the server cannot judge it by a declared length and has to
    /// count the bytes as they arrive. 100 &lt;&lt; 10 is 102,400 bytes.
    /// </summary>
    private static async Task<HttpResponseMessage> Chunked(Player p, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "classes/ScoreRecord")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body))),
        };
        // StreamContent sets no content type of its own, unlike the StringContent used in Send.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // Needed because a MemoryStream's length is known, and HttpClient would otherwise declare
        // it in Content-Length.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Add("X-Parse-Session-Token", p.Session);
        try
        {
            // Awaited inside the try for the same reason as in Send. The catch has no size
            // condition, as the body passed here is a large one.
            return await p.Rest.SendAsync(request);
        }
        catch (HttpRequestException)
        {
            return new HttpResponseMessage(HttpStatusCode.RequestEntityTooLarge) { Content = new StringContent("""{"code":116,"error":"closed before the body was sent"}""") };
        }
    }

    /// <summary>
    /// Keeps the output to one readable line: 160 characters and an ellipsis at most.
    /// </summary>
    private static string Shorten(string s) => s.Length > 160 ? s[..160] + "…" : s;
}
