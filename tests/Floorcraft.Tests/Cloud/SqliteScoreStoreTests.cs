using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Cloud;

public sealed class SqliteScoreStoreTests
{
    private static SqliteScoreStore Open(string dataDir) => new(Path.Combine(dataDir, ScoreStores.DatabaseFile));

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("")]
    [InlineData("SQLite format 3\0 then garbage where the pages should be")]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_a_fresh_board_starts(string content)
    {
        using var d = new StoreDriver(dir =>
        {
            var file = Path.Combine(dir, ScoreStores.DatabaseFile);
            // An empty file is a valid empty database; pad the others to look like pages.
            File.WriteAllText(file, content.Length == 0 ? "" : content + new string('\u0001', 8192));
            return Open(dir);
        });
        var r = d.CreateOk("after", 5, 5);
        Assert.Equal(r.ObjectId, d.FindOk(r.ObjectId).ObjectId);

        var aside = Directory.GetFiles(d.Harness.DataDir, ScoreStores.DatabaseFile + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        var warnings = d.Harness.LogLines.Where(l => l.StartsWith("warning:")).ToList();
        if (content.Length == 0)
        {
            Assert.Empty(aside);
            Assert.Empty(warnings);
        }
        else
        {
            Assert.StartsWith(content, File.ReadAllText(Assert.Single(aside)));
            Assert.Single(warnings);
        }
    }

    [Fact]
    public void The_board_outlives_the_store_and_keeps_its_tie_order()
    {
        using var d = new StoreDriver(Open);
        var ids = Enumerable.Range(0, 4).Select(i => d.CreateOk("p" + i, 40, 40).ObjectId).ToList();
        ((IDisposable)d.Store).Dispose();

        using var after = new StoreDriver(d, _ => Open(d.DataDir));
        Assert.Equal(ids, after.TopOk(ScoreOrder.highScore).Select(r => r.ObjectId));
        // Made later than all of them, so placed after all of them.
        var late = after.CreateOk("late", 40, 40);
        Assert.Equal(5, after.PlaceOk(ScoreOrder.highScore, late.ObjectId));
    }

    [Fact]
    public void An_answer_for_a_scene_that_was_left_is_dropped()
    {
        using var d = new StoreDriver(Open);
        var calls = 0;
        var record = new ScoreRecord { Name = "leaving" };
        d.Store.Create(record, _ => calls++);
        d.Store.TopList(ScoreOrder.highScore, 24, (_, _) => calls++);
        // The scene changes before the queue is next drained, whenever the answers arrive.
        d.Harness.Engine.LoadScene(StoreDriver.SceneB);
        d.Harness.Engine.EndFrame();

        // The next scene's own request still completes, after the dropped ones.
        Assert.Single(d.TopOk(ScoreOrder.highScore));
        d.Harness.Frames(10);
        Assert.Equal(0, calls);
        // The record itself still learns its id.
        Assert.NotEqual("", record.ObjectId);
    }
}
