/*
 * Checks that a SerialWorker survives a work item that throws: the fault ends up in the log as one
 * warning, and items queued after it still run, including a save that must reach the disk.
 */
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Tests.SaveData;

namespace Floorcraft.Tests.Cloud;

public sealed class SerialWorkerTests
{
    [Fact]
    public async Task A_work_item_that_throws_is_logged_and_the_next_items_run_and_the_save_reaches_the_disk()
    {
        // The random part tells this test's line from others the shared log may receive.
        var marker = "a fault in a work item " + Guid.NewGuid().ToString("N")[..8];
        var lines = new List<string>();
        Action<string> sink = line =>
        {
            // The sink can be called from another thread, so writes and the later read take the
            // same lock.
            lock (lines)
            {
                lines.Add(line);
            }
        };
        Log.AddSink(sink);
        try
        {
            using var folder = new SaveFolder();
            var store = folder.Open();
            using var worker = new SerialWorker("board");

            // Unguarded, this would end the test process before anything below ran.
            worker.Enqueue(() => throw new InvalidOperationException(marker));
            var saved = await worker.Run(() =>
            {
                store.SetString("PlayerName", "はなこ");
                return store.Flush();
            });

            Assert.True(saved);
            // A newly opened store reads the value back, which shows that the flush wrote it to
            // disk.
            Assert.Equal("はなこ", folder.Open().GetString("PlayerName"));
            Assert.Equal(2, await worker.Run(() => 2));
            string line;
            lock (lines)
            {
                line = Assert.Single(lines, l => l.Contains(marker, StringComparison.Ordinal));
            }

            Assert.StartsWith("warning: the board worker: ", line);
            Assert.Contains(nameof(InvalidOperationException), line);
            Assert.Contains("at Floorcraft.Tests.Cloud.SerialWorkerTests", line);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
