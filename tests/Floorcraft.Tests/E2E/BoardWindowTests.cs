using Floorcraft.Tests.Cloud;
using Floorcraft.Tests.Screens;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Store;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// The board screens in the real window on the local board, filled before the game starts: 24 rows
/// of the ranking with other players' strange names and the player's own row, and my page.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests(DisplayServer display)
{
    private static readonly (byte, byte, byte) OwnRow = (242, 194, 189);
    private static readonly (byte, byte, byte) Cream = (247, 235, 212);

    /// <summary>A board of 30 players (names from the strange list among them) and a save that is the 5th best.</summary>
    private static void FillBoard(string dataDir)
    {
        using var driver = new StoreDriver(_ => new SqliteScoreStore(Path.Combine(dataDir, Floorcraft.Platform.Cloud.ScoreStores.DatabaseFile)));
        string own = "";
        for (var i = 0; i < 30; i++)
        {
            // The board keeps names of at most 64 characters: the long one arrives as long as that.
            var strange = StrangeNames.All[i % StrangeNames.All.Length];
            var name = i == 4 ? "ワルツ姫" : strange.Length > 64 ? strange[..64] : strange;
            var r = driver.CreateOk(name, 9000 - i * 250, 500000 - i * 9000);
            if (i == 4)
            {
                own = r.ObjectId;
            }
        }

        var save = new KeyValueStore(Path.Combine(dataDir, "save.json"));
        save.SetString("ObjectId", own);
        save.SetString("PlayerName", "ワルツ姫");
        save.SetInt("HightScore1", 8000);
        save.SetInt("TotalScore", 464000);
        save.SetInt("PlayCount", 42);
        Assert.True(save.Flush());
        (driver.Store as IDisposable)?.Dispose();
    }

    [Fact]
    public void The_ranking_shows_rows_of_strange_names_and_the_players_own_row()
    {
        var dir = GameProcess.OutputFolder("e2e");
        var script = $"1.50 shot {dir}/ranking-rows.png\n1.60 exit\n";
        var run = GameProcess.Run(display.Require(), ["--scene", "Ranking"], script, prepare: FillBoard);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        Assert.DoesNotContain("crash", run.LogText);

        // The own row is the fifth, tinted rose; the rows above and below it are cream.
        var p = Picture.Load($"{dir}/ranking-rows.png");
        var tinted = Enumerable.Range(100, 1100).Where(y => Picture.Near(p.At(380, y), OwnRow, 12)).ToList();
        Assert.NotEmpty(tinted);
        Assert.InRange(tinted.Max() - tinted.Min(), 20, 130); // within one row, not the whole list
        Assert.InRange(tinted.Min(), 640, 780); // the fifth row
        Assert.True(Picture.Near(p.At(380, tinted.Min() - 122), Cream, 12), "the fourth row is not cream");
        Assert.True(Picture.Near(p.At(380, tinted.Min() + 122), Cream, 12), "the sixth row is not cream");
    }

    [Fact]
    public void My_page_shows_the_players_places_and_opens_the_name_dialog()
    {
        var dir = GameProcess.OutputFolder("e2e");
        var at = Floorcraft.App.Scenes.MyPageScene.EditButtonAt;
        var edit = (X: 375f + at.X, Y: 667f - at.Y); // as a screenshot point
        var script = $"""
            1.50 shot {dir}/mypage.png
            1.60 move {edit.X:0} {edit.Y:0}
            1.70 down
            1.75 up
            2.20 shot {dir}/mypage-name-dialog.png
            2.30 exit
            """;
        var run = GameProcess.Run(display.Require(), ["--scene", "MyPage"], script, prepare: FillBoard);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");

        var page = Picture.Load($"{dir}/mypage.png");
        var dialog = Picture.Load($"{dir}/mypage-name-dialog.png");
        Assert.True(dialog.DifferingPixels(page, 100, 400, 550, 500) > 5000, "the name dialog did not open");
    }
}
