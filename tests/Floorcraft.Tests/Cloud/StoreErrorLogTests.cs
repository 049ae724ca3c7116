/*
 * Makes a score store fail in chosen ways, then reads the engine's log lines to check what the
 * failure left there. Each test builds its store on a StoreDriver, whose waiting calls run frames
 * until the completion arrives, so the log is read only after the request has ended. The online
 * store talks to the in-process Server handler instead of a network. That handler answers sign-ins
 * itself and hands other requests to the test's own function with a running count of writes, which
 * lets a test refuse the first write and treat the second differently.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.Tests.Cloud;

/// <summary>
/// What a failed store request leaves in the log: one line per request, with its cause; for a fault in our
/// own code the stack too, and still an ordinary error for the screen. Never a credential.
/// </summary>
public sealed class StoreErrorLogTests
{
    /// <summary>
    /// Long, distinctive values, so a plain substring search of the log finds a leak and cannot
    /// match by chance.
    /// </summary>
    private const string AppId = "app-id-6f1c-never-logged";
    private const string ClientKey = "client-key-93ad-never-logged";
    private const string Session = "r:session-0b7e-never-logged";

    // Nothing listens there: the handler below answers instead.
    private static readonly CloudSettings Settings = new() { ServerUrl = "http://127.0.0.1:9/parse", ApplicationId = AppId, ClientKey = ClientKey };

    public static TheoryData<string> Stores => ["local", "online"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_fault_in_our_code_is_logged_once_with_its_stack_and_the_store_serves_on(string store)
    {
        using var d = new StoreDriver(dir => store == "local"
            ? new SqliteScoreStore(Path.Combine(dir, ScoreStores.DatabaseFile))
            : new ParseScoreStore(Settings, dir, new Server((_, _) => Results())));

        // No such order: a caller's mistake, not anything the database or the server did.
        var (list, error) = d.Top((ScoreOrder)99);

        // A fault still completes the request: the screen gets an empty list together with the
        // error code.
        Assert.Empty(list);
        Assert.Equal(StoreError.Fault, error!.Code);
        // Single fails on a missing line as well as on a second one for the same request.
        var line = Assert.Single(Failures(d, "reading the top list"));
        Assert.Contains("failed on a fault in the game", line);
        Assert.Contains(nameof(ArgumentOutOfRangeException), line);
        // A stack frame prints as "at" plus the full method name, so this text shows the stack was
        // logged.
        Assert.Contains("at Floorcraft.Platform.Cloud.", line);
        // The same store then answers a valid order with no error, so the fault did not leave it
        // unusable.
        Assert.Empty(d.TopOk(ScoreOrder.highScore));
    }

    [Fact]
    public void No_credential_reaches_the_log_even_from_a_fault_that_names_them()
    {
        // Assigned null first because the lambda captures the variable it is being assigned to; it
        // is set before any request runs the lambda.
        Server? server = null;
        server = new Server((request, _) => throw new InvalidOperationException(
            $"a header went wrong: {AppId} {ClientKey} {request.Headers.GetValues("X-Parse-Session-Token").Single()} {server!.SignIns.Single()}"));
        using var d = new StoreDriver(dir => new ParseScoreStore(Settings, dir, server));

        var error = d.Create(new ScoreRecord { Name = "n" });

        Assert.Equal(StoreError.Fault, error!.Code);
        var line = Assert.Single(Failures(d, "creating a record"));
        // Four masks for the four values in the message, in order; the words before them prove the
        // message was masked, not dropped.
        Assert.Contains("a header went wrong: (hidden) (hidden) (hidden) (hidden)", line);
        // The store chooses the installation id itself, so the test reads it from disk and
        // confirms it is the id sent at sign-in before searching the log for it.
        var installation = File.ReadAllText(Path.Combine(d.DataDir, ParseScoreStore.InstallationFile));
        Assert.Equal([installation], server.SignIns);
        var log = string.Join('\n', d.Harness.LogLines);
        foreach (var secret in new[] { AppId, ClientKey, Session, installation })
        {
            Assert.DoesNotContain(secret, log);
        }
    }

    /// <summary>
    /// The number is how many log lines must carry the cause. The names are also compared in the
    /// handler and in the test body, so a renamed case must change there too.
    /// </summary>
    public static TheoryData<string, int> Outcomes => new()
    {
        { "the server refuses a read", 1 },
        { "the server refuses a write after the session was renewed", 1 },
        { "the write goes through after the session was renewed", 0 },
        { "the server refuses an update", 1 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_outside_failure_is_logged_once_with_its_cause_and_no_stack(string outcome, int lines)
    {
        // Unique to each run, so a log line containing it can only come from this server's
        // refusal.
        var cause = "refused-" + Guid.NewGuid().ToString("N")[..8];
        var server = new Server((request, writes) =>
        {
            var write = request.Method != HttpMethod.Get;
            // Arm order matters. With "the write goes through after the session was renewed",
            // write 1 meets the invalid session arm and write 2 gets Created; swapped, write 1
            // would succeed and no renewal would happen. In the refused case write 2 falls through
            // to code 141.
            return (outcome, write, writes) switch
            {
                (_, true, 1) when outcome.Contains("renewed") => Error(HttpStatusCode.BadRequest, ParseScoreStore.InvalidSession, "invalid session token"),
                ("the write goes through after the session was renewed", true, _) => Created(),
                (_, false, _) when outcome != "the server refuses a read" => Results(),
                _ => Error(HttpStatusCode.BadRequest, 141, cause),
            };
        });
        using var d = new StoreDriver(dir => new ParseScoreStore(Settings, dir, server));

        if (outcome == "the server refuses a read")
        {
            Assert.Equal(141, d.Top(ScoreOrder.highScore).Error!.Code);
        }
        else if (outcome == "the server refuses an update")
        {
            var r = ScoreRecord.FromStore("Abc123XYZ0", "n", 1, 1);
            r.HighScore = 2;
            // Update is called without a completion, so Settle waits on a later find before the
            // log is read.
            d.Store.Update(r);
            d.Settle("Abc123XYZ0");
        }
        else
        {
            var error = d.Create(new ScoreRecord { Name = "n" });
            Assert.Equal(lines == 0, error is null);
            // One sign-in before the first write, and one more to renew the session that write was
            // refused for.
            Assert.Equal(2, server.SignIns.Count);
        }

        var logged = d.Harness.LogLines.Where(l => l.Contains(cause, StringComparison.Ordinal)).ToList();
        Assert.Equal(lines, logged.Count);
        Assert.All(logged, l =>
        {
            Assert.StartsWith("warning: score store: ", l);
            Assert.Contains("(code 141)", l);
            Assert.DoesNotContain(" at ", l);
        });
        // A refused session is repaired by signing in again, so it must not show up as a failure,
        // even when the second write fails.
        Assert.DoesNotContain(d.Harness.LogLines, l => l.Contains("invalid session token", StringComparison.Ordinal));
    }

    private static List<string> Failures(StoreDriver d, string operation) =>
        d.Harness.LogLines.Where(l => l.StartsWith("warning: score store: " + operation, StringComparison.Ordinal)).ToList();

    private static HttpResponseMessage Results() => Answer(HttpStatusCode.OK, """{"results":[],"count":0}""");

    private static HttpResponseMessage Created() =>
        Answer(HttpStatusCode.Created, """{"objectId":"New0000001","createdAt":"2024-05-01T10:00:00.000Z"}""");

    private static HttpResponseMessage Error(HttpStatusCode status, int code, string text) =>
        Answer(status, new JsonObject { ["code"] = code, ["error"] = text }.ToJsonString());

    private static HttpResponseMessage Answer(HttpStatusCode status, string json) =>
        new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    /// <summary>Signs every installation in with the same session; answers the rest by the function of the request and how many writes came so far.</summary>
    private sealed class Server(Func<HttpRequestMessage, int, HttpResponseMessage> answer) : HttpMessageHandler
    {
        private int writes;

        public List<string> SignIns { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            if (request.RequestUri!.AbsolutePath.EndsWith("/users", StringComparison.Ordinal))
            {
                // Requests may be answered on different threads, and List does not support
                // concurrent adds.
                lock (SignIns)
                {
                    SignIns.Add(JsonNode.Parse(body)!["authData"]!["anonymous"]!["id"]!.ToString());
                }

                // A renewed session has the same token as the old one, so answers depend on the
                // write count, not on the token.
                return Answer(HttpStatusCode.OK, $$"""{"objectId":"User000001","sessionToken":"{{Session}}"}""");
            }

            // Writes are numbered from 1; a read passes the current count without raising it.
            var n = request.Method != HttpMethod.Get ? Interlocked.Increment(ref writes) : writes;
            return answer(request, n);
        }
    }
}
