using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Cloud;

/// <summary>
/// A real PostgreSQL (a fresh cluster in a temporary folder) and two Parse Servers from server/
/// over the one database, all on loopback with free ports, for the tests of the online board.
/// As root, PostgreSQL runs as the postgres user. Started once for the test collection.
/// </summary>
public sealed class ParseServerFixture : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(180);

    private readonly string root;
    private readonly string pgData;
    private int pgPort;
    private string databaseUri = "";
    private readonly List<Process> servers = [];
    private readonly StringBuilder serverOutput = new();

    public ParseServerFixture()
    {
        root = Path.Combine(Path.GetTempPath(), "floorcraft-parse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
        pgData = Path.Combine(root, "pg");
        Directory.CreateDirectory(pgData);
        AsRoot = Environment.UserName == "root";
        if (AsRoot)
        {
            Run("chown", ["postgres", pgData]);
        }

        File.SetUnixFileMode(pgData, (UnixFileMode)0b111_000_000);
        ApplicationId = "floorcraft-test-" + RandomNumberGenerator.GetHexString(6, lowercase: true);
        ClientKey = RandomNumberGenerator.GetHexString(24, lowercase: true);
        MasterKey = RandomNumberGenerator.GetHexString(32, lowercase: true);

        try
        {
            StartPostgres();
            databaseUri = $"postgres://postgres@127.0.0.1:{pgPort}/floorcraft";
            // One at a time: the first sets the schema up, the second finds it.
            ServerUrls.Add(StartServer(FreePort()));
            ServerUrls.Add(StartServer(FreePort()));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public bool AsRoot { get; }
    public string ApplicationId { get; }
    public string ClientKey { get; }
    public string MasterKey { get; }
    public List<string> ServerUrls { get; } = [];

    public CloudSettings Settings(int server = 0, TimeSpan? timeout = null) => new()
    {
        ServerUrl = ServerUrls[server],
        ApplicationId = ApplicationId,
        ClientKey = ClientKey,
        Timeout = timeout ?? TimeSpan.FromSeconds(30),
    };

    /// <summary>Runs SQL in the game's database; returns what psql prints (unaligned, tuples only).</summary>
    public string Sql(string sql) =>
        Run(Tool("psql"), ["-h", "127.0.0.1", "-p", pgPort.ToString(), "-U", "postgres", "-d", "floorcraft", "-v", "ON_ERROR_STOP=1", "-tAqc", sql]).Trim();

    /// <summary>A board with no records.</summary>
    public void ClearBoard() => Sql("TRUNCATE \"ScoreRecord\"");

    /// <summary>
    /// A client address of its own, as the same-machine proxy would forward it: the servers trust
    /// loopback (PARSE_TRUST_PROXY) and count their rate limits per forwarded address, so each
    /// simulated player speaks as a player of its own.
    /// </summary>
    public static string NextAddress()
    {
        var n = Interlocked.Increment(ref addresses);
        return $"10.{(n >> 16) & 255}.{(n >> 8) & 255}.{n & 255}";
    }

    private static int addresses = 1 << 16;

    /// <summary>An HTTP handler for the game's client that speaks from an address of its own.</summary>
    public static HttpMessageHandler Forwarded(string? address = null, HttpMessageHandler? inner = null) =>
        new ForwardedHandler(address ?? NextAddress(), inner ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    /// <summary>The game's client of one server, speaking from an address of its own.</summary>
    public ParseScoreStore Store(string dataDir, int server = 0, TimeSpan? timeout = null) =>
        new(Settings(server, timeout), dataDir, Forwarded());

    /// <summary>A plain REST client of one server, with or without the master key, from an address of its own.</summary>
    public HttpClient Rest(int server = 0, bool master = false, string? address = null)
    {
        var c = new HttpClient { BaseAddress = new Uri(ServerUrls[server] + "/"), Timeout = TimeSpan.FromSeconds(60) };
        c.DefaultRequestHeaders.Add("X-Forwarded-For", address ?? NextAddress());
        c.DefaultRequestHeaders.Add("X-Parse-Application-Id", ApplicationId);
        c.DefaultRequestHeaders.Add("X-Parse-Client-Key", ClientKey);
        if (master)
        {
            c.DefaultRequestHeaders.Add("X-Parse-Master-Key", MasterKey);
        }

        return c;
    }

    /// <summary>Signs in as a new anonymous installation over plain REST: its user id and session.</summary>
    public async Task<(string UserId, string Session)> SignInAsync(HttpClient rest)
    {
        var body = new JsonObject { ["authData"] = new JsonObject { ["anonymous"] = new JsonObject { ["id"] = Guid.NewGuid().ToString() } } };
        using var response = await rest.PostAsJsonAsync("users", body);
        var o = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)o["objectId"]!, (string)o["sessionToken"]!);
    }

    /// <summary>Kills one Parse Server process; the database and the other server stay up.</summary>
    public void StopServer(int server)
    {
        var p = servers[server];
        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(10000);
        }
    }

    /// <summary>Starts a stopped Parse Server again on its old address.</summary>
    public void RestartServer(int server)
    {
        StopServer(server);
        var old = servers[server];
        servers.RemoveAt(server);
        var port = new Uri(ServerUrls[server]).Port;
        StartServer(port);
        servers.Insert(server, servers[^1]);
        servers.RemoveAt(servers.Count - 1);
        old.Dispose();
    }

    public void Dispose()
    {
        foreach (var p in servers)
        {
            try
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(10000);
                }
            }
            catch (InvalidOperationException)
            {
            }

            p.Dispose();
        }

        if (File.Exists(Path.Combine(pgData, "postmaster.pid")))
        {
            try
            {
                RunAsPostgres(Tool("pg_ctl"), ["-D", pgData, "-m", "immediate", "-w", "stop"]);
            }
            catch (InvalidOperationException)
            {
            }
        }

        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void StartPostgres()
    {
        RunAsPostgres(Tool("initdb"), ["-D", pgData, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-locale", "--no-sync"]);
        var port = FreePort();
        // A test cluster: speed over durability.
        var options = $"-h 127.0.0.1 -p {port} -k {pgData} -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
        RunAsPostgres(Tool("pg_ctl"), ["-D", pgData, "-l", Path.Combine(pgData, "server.log"), "-w", "-t", "120", "-o", options, "start"]);
        pgPort = port;
        Run(Tool("psql"), ["-h", "127.0.0.1", "-p", port.ToString(), "-U", "postgres", "-d", "postgres", "-qc", "CREATE DATABASE floorcraft"]);
    }

    private string StartServer(int port)
    {
        var serverDir = Path.Combine(RepoPaths.Root, "server");
        if (!Directory.Exists(Path.Combine(serverDir, "node_modules", "parse-server")))
        {
            throw new InvalidOperationException("server/node_modules is missing: run `npm ci` in server/ (scripts/test.sh does)");
        }

        var psi = new ProcessStartInfo("node", [Path.Combine(serverDir, "index.js")])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["PORT"] = port.ToString();
        psi.Environment["HOST"] = "127.0.0.1";
        psi.Environment["PARSE_SERVER_DATABASE_URI"] = databaseUri;
        psi.Environment["PARSE_SERVER_APPLICATION_ID"] = ApplicationId;
        psi.Environment["PARSE_SERVER_CLIENT_KEY"] = ClientKey;
        psi.Environment["PARSE_SERVER_MASTER_KEY"] = MasterKey;
        psi.Environment["PARSE_SERVER_LOGS_FOLDER"] = Path.Combine(root, "logs-" + servers.Count);
        // Sessions are looked up afresh on every request, so a session ended in the database ends at once.
        psi.Environment["PARSE_CACHE_TTL"] = "1";
        // As behind a proxy on this machine: the tests speak as distinct forwarded addresses.
        psi.Environment["PARSE_TRUST_PROXY"] = "loopback";
        var p = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        servers.Add(p);
        p.OutputDataReceived += (_, e) => { lock (serverOutput) { serverOutput.AppendLine(e.Data); } };
        p.ErrorDataReceived += (_, e) => { lock (serverOutput) { serverOutput.AppendLine(e.Data); } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        var url = $"http://127.0.0.1:{port}/parse";
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (p.HasExited)
            {
                throw new InvalidOperationException("the Parse Server stopped while starting:\n" + Output());
            }

            try
            {
                using var r = probe.GetAsync(url + "/health").GetAwaiter().GetResult();
                if (r.StatusCode == HttpStatusCode.OK)
                {
                    return url;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            if (clock.Elapsed > StartPatience)
            {
                throw new InvalidOperationException("the Parse Server did not start in time:\n" + Output());
            }

            Thread.Sleep(200);
        }
    }

    /// <summary>The servers' log files, all of them.</summary>
    public string Logs()
    {
        var text = new StringBuilder();
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(Path.GetDirectoryName(f))!.StartsWith("logs-", StringComparison.Ordinal)))
        {
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text.Append(new StreamReader(stream).ReadToEnd());
        }

        return text.ToString();
    }

    /// <summary>What the servers printed so far (tests check that no stack trace is among it).</summary>
    public string Output()
    {
        lock (serverOutput)
        {
            return serverOutput.ToString();
        }
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>A PostgreSQL program: on the path, or the newest under /usr/lib/postgresql.</summary>
    private static string Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }

        var lib = "/usr/lib/postgresql";
        if (Directory.Exists(lib))
        {
            foreach (var v in Directory.GetDirectories(lib).OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var n) ? n : 0))
            {
                var p = Path.Combine(v, "bin", name);
                if (File.Exists(p))
                {
                    return p;
                }
            }
        }

        throw new InvalidOperationException($"PostgreSQL's {name} is not installed (apt-get install postgresql; scripts/test.sh does)");
    }

    private string RunAsPostgres(string file, string[] args) =>
        AsRoot ? Run("runuser", ["-u", "postgres", "--", file, .. args]) : Run(file, args);

    private string Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(file + " did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(file)} did not finish");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}{stdout.Result}");
        }

        return stdout.Result;
    }
}

/// <summary>Adds the forwarded client address a same-machine proxy would add.</summary>
internal sealed class ForwardedHandler(string address, HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        request.Headers.Remove("X-Forwarded-For");
        request.Headers.Add("X-Forwarded-For", address);
        return base.SendAsync(request, cancellationToken);
    }
}
