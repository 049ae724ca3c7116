using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Cloud;

/// <summary>
/// The online leaderboard: a client of the Parse Server REST interface. The installation signs in
/// as an anonymous user whose id is kept in the data folder, and creates its record so that
/// everyone may read it and only its owner may write it. Requests run one at a time in the order
/// they were made, each with a time-out; an invalid session (code 209) is renewed by signing in
/// again and the request is sent once more; nothing else is retried. Every answer is checked
/// field by field: anything unexpected completes the request with an error, never an exception.
/// The credentials and the installation id are never logged.
/// </summary>
public sealed class ParseScoreStore : IScoreStore, IEngineBound, IDisposable
{
    public const string InstallationFile = "cloud-installation";

    /// <summary>The server's code for a value that must be unique (here: a second record of one player).</summary>
    private const int DuplicateValue = 137;

    private static readonly System.Text.RegularExpressions.Regex OwnRecordRefusal =
        new(@"already has a record: ([A-Za-z0-9]{1,32})$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The server's code for an invalid or expired session.</summary>
    public const int InvalidSession = 209;

    private const string ClassPath = "classes/ScoreRecord";

    private readonly HttpClient http;
    private readonly CloudSettings settings;
    private readonly Uri baseUri;
    private readonly TimeSpan timeout;
    private readonly Func<string> installationId;
    private readonly object gate = new();
    private BoundEngine bound;
    private Task tail = Task.CompletedTask;
    private string? sessionToken;
    private string? renewedSession;
    private string? userId;
    private string? installation;
    private volatile bool disposed;

    public void Bind(Engine engine) => bound.Bind(engine);

    public bool Online => true;

    public ParseScoreStore(CloudSettings settings, string dataDir, HttpMessageHandler? handler = null)
        : this(settings, handler, disposeHandler: handler is null, () => LoadInstallationId(dataDir))
    {
    }

    /// <summary>For many simulated installations over one connection pool (benchmarks): the id is given.</summary>
    internal ParseScoreStore(CloudSettings settings, HttpMessageHandler? handler, bool disposeHandler, Func<string> installationId)
    {
        if (!settings.Online || !Uri.TryCreate(settings.ServerUrl!.TrimEnd('/') + "/", UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("the server address must be an http or https address", nameof(settings));
        }

        this.settings = settings;
        baseUri = uri;
        timeout = settings.Timeout;
        this.installationId = installationId;
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }, disposeHandler)
        {
            // Each request has its own time-out below, which tells a time-out from a cancel.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        http.DefaultRequestHeaders.Add("X-Parse-Application-Id", settings.ApplicationId);
        if (!string.IsNullOrEmpty(settings.ClientKey))
        {
            http.DefaultRequestHeaders.Add("X-Parse-Client-Key", settings.ClientKey);
        }

        http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    public void Create(ScoreRecord record, Action<StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        var (name, high, total) = (record.Name, record.HighScore, record.TotalScore);
        Start("creating a record", () => CreateAsync(name, high, total), (created, error) => reply.Send(
            error is null ? () =>
            {
                record.ObjectId = created.Id;
                record.CreatedAt = created.CreatedAt;
                record.Changed = ScoreFields.None;
            } : null,
            () => done(error)));
    }

    public void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        Start("finding a record", () => FindAsync(objectId), (list, error) => reply.Send(null, () => done(error is null ? list! : [], error)));
    }

    public void Update(ScoreRecord record)
    {
        var changes = SqliteScoreStore.Snapshot(record);
        if (changes.Fields == ScoreFields.None || changes.ObjectId.Length == 0)
        {
            return;
        }

        // A failed update is logged where every request completes: that line is all it leaves.
        Start("saving a score update", () => SaveAsync(changes), (_, _) => { });
    }

    public void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        Start("reading the top list", () => TopAsync(order, limit), (list, error) => reply.Send(null, () => done(error is null ? list! : [], error)));
    }

    public void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done)
    {
        var reply = SceneReply.Start(bound.Engine);
        Start("reading a place", () => PlaceAsync(order, objectId), (place, error) => reply.Send(null, () => done(error is null ? place : 0, error)));
    }

    public void Dispose()
    {
        disposed = true;
        http.Dispose();
    }

    // What must never reach the log. The built-in application id is public (it is in the source), and blanking it
    // would blank the game's own name wherever it appears.
    private IEnumerable<string?> Secrets()
    {
        if (settings.ApplicationId != new CloudSettings().ApplicationId)
        {
            yield return settings.ApplicationId;
        }

        yield return settings.ClientKey;
        yield return sessionToken;
        yield return renewedSession;
        yield return installation;
    }

    internal async Task<(string Id, DateTimeOffset CreatedAt)> CreateAsync(string name, int high, int total)
    {
        try
        {
            return await CreateOnceAsync(name, high, total).ConfigureAwait(false);
        }
        catch (StoreException e) when (e.Error.Code == DuplicateValue && OwnRecordNamed(e.Error.Message) is { } owned)
        {
            // The server keeps one record per player and names it when a second create comes: an earlier create
            // whose answer was lost made it, so this installation takes that record as the one it created.
            var found = await FindAsync(owned).ConfigureAwait(false);
            if (found.Count == 0)
            {
                throw;
            }

            return (found[0].ObjectId, found[0].CreatedAt);
        }
    }

    /// <summary>The record id at the end of the server's "this player already has a record: ID" refusal, or null.</summary>
    internal static string? OwnRecordNamed(string message)
    {
        var m = OwnRecordRefusal.Match(message);
        return m.Success ? m.Groups[1].Value : null;
    }

    private async Task<(string Id, DateTimeOffset CreatedAt)> CreateOnceAsync(string name, int high, int total)
    {
        using var doc = await WriteAsync(HttpMethod.Post, ClassPath, () => new JsonObject
        {
            ["name"] = name,
            ["highScore"] = high,
            ["totalScore"] = total,
            // The server forces this form too; asking for it keeps an older server safe.
            ["ACL"] = new JsonObject
            {
                [userId!] = new JsonObject { ["read"] = true, ["write"] = true },
                ["*"] = new JsonObject { ["read"] = true },
            },
        }).ConfigureAwait(false);
        var root = Object(doc.RootElement);
        return (Text(root, "objectId"), Date(root, "createdAt"));
    }

    internal async Task<List<ScoreRecord>> FindAsync(string objectId)
    {
        var where = new JsonObject { ["objectId"] = objectId };
        return await QueryAsync($"where={Escape(where)}").ConfigureAwait(false);
    }

    internal async Task<List<ScoreRecord>> TopAsync(ScoreOrder order, int limit)
    {
        var field = Field(order);
        return await QueryAsync($"order=-{field},createdAt,objectId&limit={Math.Max(0, limit).ToString(CultureInfo.InvariantCulture)}").ConfigureAwait(false);
    }

    /// <summary>The download of the whole rank list the screens once used: the record list of the first limit records.</summary>
    internal async Task<(List<ScoreRecord> Records, long Bytes)> RankListAsync(ScoreOrder order, int limit)
    {
        var field = Field(order);
        var (doc, bytes) = await SendAsync(HttpMethod.Get, $"{ClassPath}?order=-{field},createdAt,objectId&limit={limit.ToString(CultureInfo.InvariantCulture)}", null, null).ConfigureAwait(false);
        using (doc)
        {
            return (Records(doc.RootElement), bytes);
        }
    }

    // The records ordered before this one (a higher score; or the same score and made earlier;
    // or made in the same instant with a lower id), counted by the server, plus one.
    internal async Task<int> PlaceAsync(ScoreOrder order, string objectId)
    {
        var field = Field(order);
        var found = await FindAsync(objectId).ConfigureAwait(false);
        if (found.Count == 0)
        {
            return await CountAsync(null).ConfigureAwait(false);
        }

        var r = found[0];
        var score = r.Score(order);
        var created = new JsonObject { ["__type"] = "Date", ["iso"] = Iso(r.CreatedAt) };
        var before = new JsonObject
        {
            ["$or"] = new JsonArray(
                new JsonObject { [field] = new JsonObject { ["$gt"] = score } },
                new JsonObject { [field] = score, ["createdAt"] = new JsonObject { ["$lt"] = created.DeepClone() } },
                new JsonObject { [field] = score, ["createdAt"] = created.DeepClone(), ["objectId"] = new JsonObject { ["$lt"] = r.ObjectId } }),
        };
        return await CountAsync(before).ConfigureAwait(false) + 1;
    }

    internal async Task<int> CountAsync(JsonObject? where)
    {
        var query = "count=1&limit=0" + (where is null ? "" : "&where=" + Escape(where));
        var (doc, _) = await SendAsync(HttpMethod.Get, $"{ClassPath}?{query}", null, null).ConfigureAwait(false);
        using (doc)
        {
            return Int(Object(doc.RootElement), "count");
        }
    }

    internal async Task<bool> SaveAsync(SqliteScoreStore.Changes changes)
    {
        using var doc = await WriteAsync(HttpMethod.Put, $"{ClassPath}/{Uri.EscapeDataString(changes.ObjectId)}", () =>
        {
            var body = new JsonObject();
            if ((changes.Fields & ScoreFields.Name) != 0)
            {
                body["name"] = changes.Name;
            }

            if ((changes.Fields & ScoreFields.HighScore) != 0)
            {
                body["highScore"] = changes.HighScore;
            }

            if ((changes.Fields & ScoreFields.TotalScore) != 0)
            {
                body["totalScore"] = changes.TotalScore;
            }

            return body;
        }).ConfigureAwait(false);
        return true;
    }

    /// <summary>Signs in (or again): the anonymous user of this installation and a new session.</summary>
    internal async Task SignInAsync()
    {
        var body = new JsonObject
        {
            ["authData"] = new JsonObject { ["anonymous"] = new JsonObject { ["id"] = installation ??= installationId() } },
        };
        var (doc, _) = await SendAsync(HttpMethod.Post, "users", body, null).ConfigureAwait(false);
        using (doc)
        {
            var root = Object(doc.RootElement);
            userId = Text(root, "objectId");
            sessionToken = Text(root, "sessionToken");
        }
    }

    /// <summary>The session this store holds (tests revoke it on the server).</summary>
    internal string? SessionToken => sessionToken;

    private static string Field(ScoreOrder order) => order switch
    {
        ScoreOrder.highScore => "highScore",
        ScoreOrder.totalScore => "totalScore",
        _ => throw new ArgumentOutOfRangeException(nameof(order)),
    };

    private static string Escape(JsonNode node) => Uri.EscapeDataString(node.ToJsonString());

    private static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    // Runs the work after the store's earlier requests; reports exactly once, whatever happens, and a failure
    // leaves one log line. What the server or the network did is an error from outside; anything else our code
    // threw is a fault, which still completes the request (the screen shows its usual error) but logs its stack.
    private void Start<T>(string operation, Func<Task<T>> work, Action<T?, StoreError?> report)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(
                async _ =>
                {
                    T? value = default;
                    StoreError? error = null;
                    Exception? fault = null;
                    try
                    {
                        value = await work().ConfigureAwait(false);
                    }
                    catch (StoreException e)
                    {
                        error = e.Error;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        error = new StoreError(StoreError.Local, "the installation id cannot be kept in the data folder: " + e.Message);
                    }
                    catch (ObjectDisposedException) when (disposed)
                    {
                        error = new StoreError(StoreError.Unreachable, "the leaderboard was closed before the request was sent");
                    }
                    catch (Exception e)
                    {
                        fault = e;
                        error = StoreLog.FaultError("the online leaderboard", e);
                    }

                    if (error is not null)
                    {
                        StoreLog.Failed(operation, error, fault, Secrets());
                    }

                    try
                    {
                        report(value, error);
                    }
                    catch (Exception e)
                    {
                        StoreLog.Failed(operation + " (its answer)", StoreLog.FaultError("the online leaderboard", e), e, Secrets());
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default).Unwrap();
        }
    }

    private async Task<JsonDocument> WriteAsync(HttpMethod method, string path, Func<JsonObject> body)
    {
        if (sessionToken is null)
        {
            await SignInAsync().ConfigureAwait(false);
        }

        try
        {
            return (await SendAsync(method, path, body(), sessionToken).ConfigureAwait(false)).Doc;
        }
        catch (StoreException e) when (e.Error.Code == InvalidSession)
        {
            // Expired or revoked: sign in again with the same id, then once more.
            renewedSession = sessionToken;
            sessionToken = null;
            await SignInAsync().ConfigureAwait(false);
            return (await SendAsync(method, path, body(), sessionToken).ConfigureAwait(false)).Doc;
        }
    }

    private async Task<List<ScoreRecord>> QueryAsync(string query)
    {
        var (doc, _) = await SendAsync(HttpMethod.Get, $"{ClassPath}?{query}", null, null).ConfigureAwait(false);
        using (doc)
        {
            return Records(doc.RootElement);
        }
    }

    private async Task<(JsonDocument Doc, long Bytes)> SendAsync(HttpMethod method, string path, JsonObject? body, string? session)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(method, new Uri(baseUri, path));
        if (session is not null)
        {
            request.Headers.Add("X-Parse-Session-Token", session);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        }

        byte[] bytes;
        HttpStatusCode status;
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = response.StatusCode;
            bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new StoreException(new StoreError(StoreError.TimedOut, "the server did not answer in time"));
        }
        catch (HttpRequestException e)
        {
            // The exception's text may name the server's address: keep only its kind.
            throw new StoreException(new StoreError(StoreError.Unreachable, "the server cannot be reached (" + e.HttpRequestError + ")"));
        }
        catch (IOException)
        {
            throw new StoreException(new StoreError(StoreError.Unreachable, "the connection to the server broke"));
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            throw new StoreException(new StoreError(StoreError.BadAnswer, $"the server answered HTTP {(int)status} with no readable JSON"));
        }

        if ((int)status is >= 200 and < 300)
        {
            return (doc, bytes.Length);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var code))
            {
                var text = root.TryGetProperty("error", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
                throw new StoreException(new StoreError(code, text));
            }

            throw new StoreException(new StoreError(StoreError.BadAnswer, $"the server answered HTTP {(int)status}"));
        }
    }

    private static List<ScoreRecord> Records(JsonElement root)
    {
        var o = Object(root);
        if (!o.TryGetProperty("results", out var results) || results.ValueKind != JsonValueKind.Array)
        {
            throw Bad("the answer has no list of results");
        }

        var list = new List<ScoreRecord>(results.GetArrayLength());
        foreach (var r in results.EnumerateArray())
        {
            var e = Object(r);
            list.Add(ScoreRecord.FromStore(Text(e, "objectId"), Text(e, "name"), Int(e, "highScore"), Int(e, "totalScore"), Date(e, "createdAt")));
        }

        return list;
    }

    private static JsonElement Object(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Bad("the answer is not a JSON object");

    private static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
        {
            throw Bad($"\"{name}\" is missing or not text");
        }

        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // The parser leaves a string's bytes unchecked until it is read: they may not be UTF-8.
            throw Bad($"\"{name}\" is not valid UTF-8 text");
        }
    }

    // The server has no integer type: 1234 may come back as 1234.0. A fraction or a value out of
    // the 32-bit range is not a score.
    private static int Int(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
        {
            throw Bad($"\"{name}\" is missing or not a number");
        }

        if (v.TryGetInt32(out var i))
        {
            return i;
        }

        // A number beyond a double's range (1e999) is a bad answer too, not an exception.
        return v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : throw Bad($"\"{name}\" is not a whole number");
    }

    private static DateTimeOffset Date(JsonElement o, string name) =>
        DateTimeOffset.TryParse(Text(o, name), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : throw Bad($"\"{name}\" is not a time");

    private static StoreException Bad(string message) => new(new StoreError(StoreError.BadAnswer, message));

    private static string LoadInstallationId(string dataDir)
    {
        var file = Path.Combine(dataDir, InstallationFile);
        try
        {
            if (File.Exists(file))
            {
                var id = File.ReadAllText(file).Trim();
                if (id.Length >= 16)
                {
                    return id;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A new id: this installation becomes a new player on the server.
        }

        var fresh = StoreIds.NewInstallationId();
        // The id signs in as this player: only its owner may read it.
        AtomicFile.Write(file, Encoding.UTF8.GetBytes(fresh), ownerOnly: true);
        return fresh;
    }
}
