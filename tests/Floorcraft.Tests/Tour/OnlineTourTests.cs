using System.Text.Json;
using Floorcraft.Tests.Cloud;
using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// The new player's tour against the real Parse Server: every screenshot checked as on the local board,
/// and the one record the server holds afterwards. The sound is the local tour's to check: the speakers
/// play the same whichever board answers.
/// </summary>
[Collection(OnlineTourCollection.Name)]
public sealed class OnlineTourTests(DisplayServer display, ParseServerFixture parse, Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Every_step_is_photographed_and_the_server_holds_the_run_under_the_new_name()
    {
        parse.ClearBoard();
        var settings = parse.Settings();
        var t = TourRun.Take(display.Require(), "online", new Dictionary<string, string>
        {
            ["FLOORCRAFT_SERVER_URL"] = settings.ServerUrl!,
            ["FLOORCRAFT_APPLICATION_ID"] = settings.ApplicationId,
            ["FLOORCRAFT_CLIENT_KEY"] = settings.ClientKey!,
        });
        output.WriteLine(t.Plan.ToString());
        TourChecks.Pictures(t, output.WriteLine);

        var values = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.Run.DataDir, "save.json"))).RootElement.GetProperty("values");
        Assert.Equal(TourRun.SecondName, values.GetProperty("PlayerName").GetString());
        Assert.Equal(t.Plan.EndScore, values.GetProperty("TotalScore").GetInt32());
        var id = values.GetProperty("ObjectId").GetString()!;
        Assert.Matches("^[A-Za-z0-9]{10}$", id);

        // One record, made at registration and updated by the result and the rename: never a second one.
        var rows = parse.Sql("SELECT \"objectId\" || '|' || name || '|' || \"highScore\" || '|' || \"totalScore\" FROM \"ScoreRecord\"").Split('\n');
        output.WriteLine("the board: " + string.Join("; ", rows));
        Assert.Equal([$"{id}|{TourRun.SecondName}|{t.Plan.EndScore}|{t.Plan.EndScore}"], rows);
    }
}
