using Floorcraft.Replay;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Replay;

public sealed class ReplayFolderTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 26, 1, 0, 0, TimeSpan.Zero);

    private readonly string data = Path.Combine(Path.GetTempPath(), $"floorcraft-replays-{Guid.NewGuid():N}");
    private readonly ReplayFolder folder;

    public ReplayFolderTests()
    {
        folder = new ReplayFolder(data);
    }

    public void Dispose() => TempFolder.Delete(data);

    private static ReplayRun Run(int score, DateTimeOffset recorded) =>
        Runs.Record(Runs.Play(2, seed: score, jitter: 0), Runs.Header(score, recorded));

    private string[] Scores() => folder.List().Select(e => $"{e.Header!.FinalScore}").ToArray();

    private string[] FilesOnDisk() => Directory.GetFiles(folder.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void The_latest_twenty_runs_are_kept_and_the_best_three_until_they_leave_the_three()
    {
        // Run i scores 10 + i, apart from the few that set a best: runs 1 and 2 tie.
        var best = new Dictionary<int, int> { [0] = 500, [1] = 900, [2] = 900, [3] = 800, [24] = 950, [25] = 920 };
        var score = (int i) => best.GetValueOrDefault(i, 10 + i);

        for (var i = 0; i <= 22; i++)
        {
            folder.Save(Run(score(i), Start.AddMinutes(i)));
        }

        // Run 0 is past the latest twenty and below the three; runs 1 to 3 are the three.
        Assert.Equal(["900", "900", .. Enumerable.Range(3, 20).Select(i => $"{score(i)}")], Scores());

        folder.Save(Run(score(23), Start.AddMinutes(23)));
        folder.Save(Run(score(24), Start.AddMinutes(24)));

        // 950 came: run 3 (800) left the three and is older than the latest twenty.
        Assert.Equal(["900", "900", .. Enumerable.Range(5, 20).Select(i => $"{score(i)}")], Scores());

        for (var i = 25; i < 30; i++)
        {
            folder.Save(Run(score(i), Start.AddMinutes(i)));
        }

        // 920 came: of the two 900s the earlier one stays.
        var entries = folder.List();
        Assert.Equal(["900", .. Enumerable.Range(10, 20).Select(i => $"{score(i)}")], Scores());
        Assert.Equal(Start.AddMinutes(1), entries[0].Header!.Recorded);
        Assert.Equal(21, FilesOnDisk().Length);
    }

    [Fact]
    public void Runs_of_the_same_moment_get_names_of_their_own_that_sort_by_time()
    {
        var names = new[]
        {
            folder.Save(Run(1, Start)),
            folder.Save(Run(2, Start)),
            folder.Save(Run(3, Start.AddMilliseconds(1))),
            folder.Save(Run(4, Start.AddSeconds(1))),
        };

        Assert.Equal(["20261226-010000-000-00.replay", "20261226-010000-000-01.replay", "20261226-010000-001-00.replay", "20261226-010001-000-00.replay"], names);
        Assert.Equal(names, FilesOnDisk());
        Assert.Equal(["1", "2", "3", "4"], Scores());
    }

    [Fact]
    public void A_saved_file_is_the_whole_replay_and_leaves_no_temporary_file()
    {
        var run = Run(77, Start);

        var name = folder.Save(run);

        Assert.Equal([name], FilesOnDisk());
        Assert.Equal(ReplayWriter.ToBytes(run), File.ReadAllBytes(Path.Combine(folder.Folder, name)));
        Assert.Equal(Runs.Frames(run), Runs.Frames(folder.Open(name)));
    }

    [Fact]
    public void A_damaged_or_foreign_file_is_listed_as_refused_and_the_other_runs_are_unharmed()
    {
        var names = Enumerable.Range(0, 3).Select(i => folder.Save(Run(100 + i, Start.AddMinutes(i)))).ToArray();
        var damaged = Path.Combine(folder.Folder, names[1]);
        var bytes = File.ReadAllBytes(damaged);
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(damaged, bytes);
        Png.Write(Path.Combine(folder.Folder, "holiday.png"), 2, 2);
        File.WriteAllBytes(Path.Combine(folder.Folder, "empty.replay"), []);

        // Many more runs: the refused files are neither counted as runs nor deleted.
        for (var i = 3; i < 25; i++)
        {
            folder.Save(Run(i, Start.AddMinutes(i)));
        }

        var entries = folder.List();
        var refused = entries.Where(e => e.Header is null).ToDictionary(e => e.Name, e => e.Refusal);
        Assert.Equal(3, refused.Count);
        Assert.Equal("The replay file is damaged: a byte in it is changed or missing.", refused[names[1]]);
        Assert.Equal("This file is not a replay.", refused["holiday.png"]);
        Assert.Equal("This file is empty: it is not a replay.", refused["empty.replay"]);
        Assert.Equal(22, entries.Count(e => e.Header is not null));
        Assert.Contains(entries, e => e.Name == names[0] && e.Header!.FinalScore == 100);
        Assert.Equal(
            "The replay file is damaged: a byte in it is changed or missing.",
            Assert.Throws<ReplayRefusedException>(() => folder.Open(names[1])).Message);
    }

    [Theory]
    [InlineData("../save.json")]
    [InlineData("sub/run.replay")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void Only_a_file_of_the_folder_is_opened(string name)
    {
        Assert.Throws<ArgumentException>(() => folder.Open(name));
    }

    [Fact]
    public void Nothing_a_run_says_of_itself_goes_into_its_file_name()
    {
        var run = Runs.Record([], Runs.Header(5, Start) with { GameVersion = "../../../escape" });

        var name = folder.Save(run);

        Assert.Equal("20261226-010000-000-00.replay", name);
        Assert.Equal([data], Directory.GetFileSystemEntries(Path.GetDirectoryName(data)!, Path.GetFileName(data) + "*"));
        Assert.Equal([Path.Combine(data, "replays")], Directory.GetFileSystemEntries(data));
    }
}
