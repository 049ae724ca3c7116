/*
 * Runs ParseScoreStore over a fake HTTP handler, so no server is needed and each bad answer can be
 * produced at will. The test picks a fault by name, hands the handler to the store through
 * StoreDriver, and drives finds, rankings and writes through it. FaultHandler either fails every
 * request or answers sign-ins properly and spoils only what follows. It also records the keys and
 * installation ids it receives, which the tests compare afterwards with the store's settings and
 * its file on disk.
 */
using System.Net;
using System.Text;
using Floorcraft.App;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.Tests.Cloud;

/// <summary>Faults injected under the Parse client, at the HTTP layer: every request completes once, with an error, on the main thread.</summary>
public sealed class ParseFaultTests
{
    private const string AppId = "app-id-for-faults";
    private const string ClientKey = "client-key-for-faults";

    /// <summary>
    /// Nothing is contacted at this address, since the handler answers in place of the network. The
    /// "time-out" fault ends only on cancellation, so the short timeout keeps that case quick.
    /// </summary>
    private static readonly CloudSettings Settings = new()
    {
        ServerUrl = "http://127.0.0.1:9/parse",
        ApplicationId = AppId,
        ClientKey = ClientKey,
        Timeout = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// The faults are cut from this text by string replacement, so 1234 must occur in it once only,
    /// and the name and totalScore fragments must keep their exact spelling.
    /// </summary>
    private const string GoodRecord = """{"objectId":"Abc123XYZ0","name":"n","highScore":1234,"totalScore":5,"createdAt":"2024-05-01T10:00:00.123Z"}""";

    /// <summary>
    /// Each name must match a string in FaultHandler. An unknown name falls through to its last
    /// arm, which gives a valid record, so the test would fail for want of an error.
    /// </summary>
    public static TheoryData<string> Faults => ["refused", "time-out", "HTTP 500", "malformed JSON", "score as text", "missing field", "fraction", "not an object"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_operation_completes_once_with_an_error(string fault)
    {
        var handler = new FaultHandler(fault);
        using var d = new StoreDriver(dir => new ParseScoreStore(Settings, dir, handler));

        var (found, findError) = d.Find("Abc123XYZ0");
        var (top, topError) = d.Top(ScoreOrder.highScore);
        var (place, placeError) = d.Place(ScoreOrder.totalScore, "Abc123XYZ0");
        var record = new ScoreRecord { Name = "n" };
        var createError = d.Create(record);
        var update = ScoreRecord.FromStore("Abc123XYZ0", "n", 1, 1);
        // Neither the update's outcome nor that of the find after it is asserted; both run before
        // the log lines are checked.
        update.HighScore = 2;
        d.Store.Update(update);
        d.Find("Abc123XYZ0");

        Assert.All(new[] { findError, topError, placeError }, e => Assert.NotNull(e));
        Assert.Empty(found);
        Assert.Empty(top);
        Assert.Equal(0, place);
        // A fault in what a write answers fails the create; a fault only in record lists does not touch it.
        if (handler.WritesFail)
        {
            Assert.NotNull(createError);
            // A failed create must leave the record without an id.
            Assert.Equal("", record.ObjectId);
        }
        else
        {
            Assert.Null(createError);
        }

        // Only the first find's code is checked. Everything that did arrive as an HTTP answer,
        // from a 500 to a fractional score, counts as a bad answer.
        var expected = fault switch
        {
            "refused" => StoreError.Unreachable,
            "time-out" => StoreError.TimedOut,
            _ => StoreError.BadAnswer,
        };
        Assert.Equal(expected, findError!.Code);

        // The credentials and the installation id never reach the log.
        var installation = File.ReadAllText(Path.Combine(d.Harness.DataDir, ParseScoreStore.InstallationFile));
        Assert.All(d.Harness.LogLines, l =>
        {
            Assert.DoesNotContain(AppId, l);
            Assert.DoesNotContain(ClientKey, l);
            Assert.DoesNotContain(installation, l);
            Assert.DoesNotContain("127.0.0.1", l);
        });
    }

    [Fact]
    public void Whole_numbers_sent_as_1234_0_read_as_1234_and_the_keys_are_sent()
    {
        // This name matches no case in the handler, so reads reach its last arm: 1234 goes out as
        // 1234.0 and 5 as 5.0.
        var handler = new FaultHandler("as doubles");
        using var d = new StoreDriver(dir => new ParseScoreStore(Settings, dir, handler));
        var r = d.FindOk("Abc123XYZ0");
        Assert.Equal((1234, 5), (r.HighScore, r.TotalScore));
        Assert.Equal("1234", r.HighScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1234, d.TopOk(ScoreOrder.highScore).Single().HighScore);
        // Sign-in requests are included, as the handler notes the headers before it looks at the
        // path.
        Assert.All(handler.Seen, h => Assert.Equal((AppId, ClientKey), h));
    }

    [Fact]
    public void The_installation_id_is_made_once_and_kept()
    {
        var handler = new FaultHandler("as doubles");
        using var d = new StoreDriver(dir => new ParseScoreStore(Settings, dir, handler));
        Assert.Null(d.Create(new ScoreRecord { Name = "a" }));
        var id = File.ReadAllText(Path.Combine(d.Harness.DataDir, ParseScoreStore.InstallationFile));

        // The next launch signs in as the same player.
        using (var again = new ParseScoreStore(Settings, d.Harness.DataDir, handler))
        {
            d.Bound(again);
            d.Await<StoreError?>(done => again.Create(new ScoreRecord { Name = "b" }, e => done(e)));
        }

        // Exactly two entries also shows that each store signed in once.
        Assert.Equal([id, id], handler.SignIns);
        Assert.True(Guid.TryParse(id, out _));
    }

    /// <summary>Answers sign-ins correctly (unless the fault is below HTTP) and everything else with the fault.</summary>
    private sealed class FaultHandler : HttpMessageHandler
    {
        private readonly string fault;

        public FaultHandler(string fault) => this.fault = fault;

        public List<(string?, string?)> Seen { get; } = [];

        public List<string> SignIns { get; } = [];

        /// <summary>Whether the fault also hits the answers to writes (not just record lists).</summary>
        public bool WritesFail => fault is "refused" or "time-out" or "HTTP 500" or "malformed JSON" or "not an object";

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests may arrive on different threads, and List is not made for concurrent adds.
            lock (Seen)
            {
                Seen.Add((Header(request, "X-Parse-Application-Id"), Header(request, "X-Parse-Client-Key")));
            }

            // These three act before the path is examined, so they hit sign-ins as well.
            switch (fault)
            {
                case "refused":
                    // The message carries the address on purpose: the log check fails if the store
                    // writes this text out.
                    throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (127.0.0.1:9)");
                case "time-out":
                    // This wait never finishes by itself; cancelling the token makes it throw, so
                    // the break is not reached.
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                    break;
                case "HTTP 500":
                    return Answer(HttpStatusCode.InternalServerError, "<html>Internal Server Error</html>");
            }

            var path = request.RequestUri!.AbsolutePath;
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            // Sign-ins succeed here, so the remaining faults strike the record requests that
            // follow.
            if (path.EndsWith("/users"))
            {
                lock (SignIns)
                {
                    SignIns.Add(System.Text.Json.Nodes.JsonNode.Parse(body)!["authData"]!["anonymous"]!["id"]!.ToString());
                }

                return Answer(HttpStatusCode.OK, """{"objectId":"User000001","sessionToken":"r:session"}""");
            }

            var write = request.Method != HttpMethod.Get;
            // Arm order matters: the first two spoil writes too, while those below the write arm
            // touch only GETs. With "fraction", a POST gets 201 and a new id, but a GET gets
            // 1234.5. WritesFail must agree with this order.
            return fault switch
            {
                "malformed JSON" => Answer(HttpStatusCode.OK, """{"results":[{"objectId":"Abc""" ),
                "not an object" => Answer(HttpStatusCode.OK, "[1,2,3]"),
                _ when write => Answer(request.Method == HttpMethod.Post ? HttpStatusCode.Created : HttpStatusCode.OK,
                    """{"objectId":"New0000001","createdAt":"2024-05-01T10:00:00.000Z","updatedAt":"2024-05-01T10:00:00.000Z"}"""),
                "score as text" => Results(GoodRecord.Replace("1234", "\"1234\"")),
                "missing field" => Results(GoodRecord.Replace("\"name\":\"n\",", "")),
                "fraction" => Results(GoodRecord.Replace("1234", "1234.5")),
                _ => Results(GoodRecord.Replace("1234", "1234.0").Replace("\"totalScore\":5", "\"totalScore\":5.0"), count: 1),
            };
        }

        /// <summary>
        /// Gives null for an absent header and throws if one was sent with several values.
        /// </summary>
        private static string? Header(HttpRequestMessage r, string name) => r.Headers.TryGetValues(name, out var v) ? v.Single() : null;

        private static HttpResponseMessage Results(string record, int count = 0) =>
            Answer(HttpStatusCode.OK, $$"""{"results":[{{record}}],"count":{{count}}}""");

        private static HttpResponseMessage Answer(HttpStatusCode status, string json) =>
            new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
    }
}
