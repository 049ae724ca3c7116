using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Cloud;

/// <summary>
/// The server's read-only board page, opened in a real browser (Debian's chromium, headless,
/// driven by tests/board-page/shoot.js through playwright-core) at a phone's and a desktop's
/// size: the top 24 by best and by total, the player's own row and places, every name shown as
/// text (names come from strangers), no sideways scrolling. Screenshots: test-output/board-page/.
/// </summary>
[Collection(ParseCollection.Name)]
public sealed class BoardPageTests(ParseServerFixture parse, Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly string[] Hostile =
    [
        "<script>window.pwned=1</script>",
        "<img src=x onerror=alert(1)>",
        "\"><b onmouseover=alert(1)>x</b>",
        "&amp; &lt;entity&gt; ' ` \\",
        "<svg/onload=alert(1)>",
        "</td></tr></table><marquee>",
        "<a href=javascript:alert(1)>link</a>",
        "ダンサー 🌹 Zoë " + new string('W', 40),
    ];

    [Fact]
    public void The_board_page_shows_both_tops_and_the_player_s_place_and_every_name_as_text()
    {
        parse.ClearBoard();
        // 30 players straight into the database (names as a stranger might have stored them
        // before the names were cleaned), one millisecond apart; then the player, tied at 500.
        var values = string.Join(",\n", Enumerable.Range(0, 30).Select(i =>
        {
            var name = i < Hostile.Length ? Hostile[i] : "player " + i;
            var t = $"timestamptz '2024-01-01' + {i} * interval '1 millisecond'";
            return $"('page{i:D6}', {t}, {t}, '{{*}}', '{{}}', '{name.Replace("'", "''")}', {1000 - (i * 10)}, {i * 100})";
        }));
        parse.Sql($"""INSERT INTO "ScoreRecord" ("objectId", "createdAt", "updatedAt", "_rperm", "_wperm", "name", "highScore", "totalScore") VALUES {values}""");
        using var d = new StoreDriver(dir => parse.Store(dir));
        var me = d.CreateOk("me <i>", 500, 1450);

        var page = Shoot($"?player={me.ObjectId}", "player");
        foreach (var view in page["views"]!.AsArray())
        {
            var size = (string)view!["size"]!;
            Assert.Equal(200, (int)view["status"]!);
            Assert.StartsWith("text/html", (string)view["contentType"]!);
            Assert.Contains("default-src 'none'", (string)view["csp"]!);
            Assert.Equal(0, (int)view["scripts"]!);
            Assert.Equal(0, (int)view["injected"]!);
            Assert.False((bool)view["pwned"]!);
            Assert.Empty(view["dialogs"]!.AsArray());
            Assert.True((int)view["pageWidth"]! <= (int)view["windowWidth"]!, $"{size}: the page is wider than the window");
            Assert.Equal(size == "phone" ? 1 : 2, (int)view["columns"]!);

            // Best: the 30 run 1000 down to 710, so the player (500) is 31st, off the top 24.
            var best = Rows(view["best"]!);
            Assert.Equal(24, best.Count);
            Assert.Equal(Enumerable.Range(0, 24).Select(i => ((i + 1).ToString(), i < Hostile.Length ? Hostile[i] : "player " + i, (1000 - (i * 10)).ToString("N0", System.Globalization.CultureInfo.InvariantCulture))), best);
            // Total: the 30 run 0 up to 2900, so the player's 1450 comes after the 15 from 2900 down to 1500.
            var total = Rows(view["total"]!);
            Assert.Equal(24, total.Count);
            Assert.Equal("player 29", total[0].Name);
            var mine = total.FindIndex(r => r.Name == "me <i>");
            Assert.Equal(16, mine + 1);
            Assert.Equal(["me <i>"], view["mine"]!.AsArray().Select(n => (string)n!));

            var you = (string)view["you"]!;
            Assert.Contains("me <i>", you);
            Assert.Contains("place 31", you);
            Assert.Contains("place 16", you);
            Assert.True(File.Exists((string)view["shot"]!));
        }

        // Without a player: the two tops only; an unknown player: said so.
        var plain = Shoot("", "plain")["views"]![0]!;
        Assert.Null((string?)plain["you"]);
        Assert.Equal(24, Rows(plain["best"]!).Count);
        var unknown = Shoot("?player=NoSuchId00", "unknown")["views"]![0]!;
        Assert.Contains("not found", (string)unknown["you"]!);
    }

    [Fact]
    public async Task The_page_s_html_escapes_every_name()
    {
        parse.ClearBoard();
        parse.Sql("""INSERT INTO "ScoreRecord" ("objectId", "createdAt", "updatedAt", "_rperm", "_wperm", "name", "highScore", "totalScore") VALUES ('esc0000001', now(), now(), '{*}', '{}', '<script>alert("x")</script>&', 9, 9)""");
        using var http = new HttpClient();
        var html = await http.GetStringAsync(BoardUrl("?player=%3Cscript%3E"));
        Assert.DoesNotContain("<script", html);
        Assert.Contains("&#60;script&#62;alert(&#34;x&#34;)&#60;/script&#62;&#38;", html);
        using var post = await http.PostAsync(BoardUrl(""), new StringContent("x"));
        Assert.NotEqual(HttpStatusCode.OK, post.StatusCode);
    }

    private static List<(string Place, string Name, string Score)> Rows(JsonNode rows) =>
        [.. rows.AsArray().Select(r => ((string)r![0]!, (string)r[1]!, (string)r[2]!))];

    private string BoardUrl(string query) => new Uri(new Uri(parse.ServerUrls[0]), "/board" + query).ToString();

    private JsonNode Shoot(string query, string tag)
    {
        var dir = Path.Combine(RepoPaths.Root, "tests", "board-page");
        if (!Directory.Exists(Path.Combine(dir, "node_modules", "playwright-core")))
        {
            throw new InvalidOperationException("tests/board-page/node_modules is missing: run `npm ci` there (scripts/test.sh does)");
        }

        var outDir = Path.Combine(RepoPaths.Root, "test-output", "board-page");
        var psi = new ProcessStartInfo("node", [Path.Combine(dir, "shoot.js"), BoardUrl(query), outDir, tag])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the browser did not finish");
        Assert.True(p.ExitCode == 0, $"the browser check failed ({p.ExitCode}): {stderr.Result}");
        output.WriteLine(stdout.Result);
        return JsonNode.Parse(stdout.Result)!;
    }
}
