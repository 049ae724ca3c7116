/*
 * Checks the game's named save values on top of the key-value store: what a new player reads,
 * which key each value is stored under, and when it reaches the disk. The tests act through one
 * MarivelPlayerPrefs field, and Restart replaces it with a new one on the same folder, so that
 * whatever was not flushed is lost. Names, ids, scores and the play count are on disk as soon as
 * their save call returns, while encounters wait in memory for the next such save.
 */
using System.Text.Json;
using Floorcraft.Platform.Store;
using Floorcraft.Services;

namespace Floorcraft.Tests.SaveData;

public sealed class MarivelPlayerPrefsTests : IDisposable
{
    private readonly SaveFolder folder = new();

    // The save as the game sees it, opened again by Restart as a new start of the game would.
    private MarivelPlayerPrefs MarivelPlayerPrefs;

    /// <summary>
    /// Runs before each test case, so every test starts with a save opened on an empty folder.
    /// </summary>
    public MarivelPlayerPrefsTests() => Restart();

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void A_fresh_installation_reads_empty_text_and_zero()
    {
        Assert.Equal("", MarivelPlayerPrefs.LoadPlayerName());
        Assert.Equal("", MarivelPlayerPrefs.LoadObjectId());
        Assert.Equal(0, MarivelPlayerPrefs.LoadTotalScore());
        Assert.Equal(0, MarivelPlayerPrefs.LoadHighScore1());
        Assert.Equal(0, MarivelPlayerPrefs.LoadHighScore2());
        Assert.Equal(0, MarivelPlayerPrefs.LoadHighScore3());
        Assert.Equal(0, MarivelPlayerPrefs.LoadPlayCount());
        for (var kind = 0; kind <= 17; kind++)
        {
            Assert.Equal(0, MarivelPlayerPrefs.LoadCharaEncount(kind));
        }

        // Reading defaults must not create a save.
        Assert.False(File.Exists(folder.SavePath));
    }

    /// <summary>
    /// Pairs each save with its load under one name, with values passed as object so that a single
    /// theory covers text and numbers. The casts unbox, so a numeric row has to supply an int.
    /// </summary>
    private static readonly Dictionary<string, (Action<MarivelPlayerPrefs, object> Save, Func<MarivelPlayerPrefs, object> Load)> Operations = new()
    {
        ["PlayerName"] = ((p, v) => p.SavePlayerName((string)v), p => p.LoadPlayerName()),
        ["ObjectId"] = ((p, v) => p.SaveObjectId((string)v), p => p.LoadObjectId()),
        ["TotalScore"] = ((p, v) => p.SaveTotalScore((int)v), p => p.LoadTotalScore()),
        ["HighScore1"] = ((p, v) => p.SaveHighScore1((int)v), p => p.LoadHighScore1()),
        ["HighScore2"] = ((p, v) => p.SaveHighScore2((int)v), p => p.LoadHighScore2()),
        ["HighScore3"] = ((p, v) => p.SaveHighScore3((int)v), p => p.LoadHighScore3()),
        ["PlayCount"] = ((p, v) => p.SavePlayCount((int)v), p => p.LoadPlayCount()),
    };

    [Theory]
    [InlineData("PlayerName", "PlayerName", "踊り子はなこ")]
    [InlineData("PlayerName", "PlayerName", "𠮷野 ステップ★")]
    [InlineData("PlayerName", "PlayerName", "")]
    [InlineData("ObjectId", "ObjectId", "xWMyZ4YEGZ")]
    [InlineData("TotalScore", "TotalScore", 999999)]
    [InlineData("HighScore1", "HightScore1", int.MaxValue)]
    [InlineData("HighScore2", "HightScore2", -1)]
    [InlineData("HighScore3", "HightScore3", 3)]
    [InlineData("PlayCount", "PlayCount", 10000)]
    public void Each_save_is_on_disk_under_its_key_unchanged_when_it_returns(string operation, string key, object value)
    {
        Operations[operation].Save(MarivelPlayerPrefs, value);

        // Read straight from the file before any restart, which shows that the save call flushed
        // by itself. The key is given apart from the operation because the two can differ:
        // HighScore1 is stored as HightScore1, and a renamed key would leave scores already saved
        // unread.
        var onDisk = SaveFile.Values(folder.SavePath)[key];
        // GetInt32 and GetString throw on the wrong JSON kind, so this checks the stored type
        // along with the value.
        Assert.Equal(value, value is int ? onDisk.GetInt32() : onDisk.GetString());
        Restart();
        Assert.Equal(value, Operations[operation].Load(MarivelPlayerPrefs));
    }

    [Fact]
    public void A_later_save_overwrites_the_earlier_value_after_a_restart()
    {
        MarivelPlayerPrefs.SavePlayerName("はなこ");
        MarivelPlayerPrefs.SavePlayerName("たろう");
        Restart();
        Assert.Equal("たろう", MarivelPlayerPrefs.LoadPlayerName());
    }

    [Fact]
    public void An_encounter_reads_at_once_but_lasts_only_with_the_next_flushed_save()
    {
        MarivelPlayerPrefs.SaveCharaEncount(5);
        // Meeting the same kind twice still reads 1: the value marks that it was met and does not
        // count meetings.
        MarivelPlayerPrefs.SaveCharaEncount(5);
        MarivelPlayerPrefs.SaveCharaEncount(16);
        Assert.Equal(1, MarivelPlayerPrefs.LoadCharaEncount(5));
        Assert.Equal(1, MarivelPlayerPrefs.LoadCharaEncount(16));
        Assert.Equal(0, MarivelPlayerPrefs.LoadCharaEncount(6));
        Assert.False(File.Exists(folder.SavePath));

        // Killed before any other save: the meeting is forgotten.
        Restart();
        Assert.Equal(0, MarivelPlayerPrefs.LoadCharaEncount(5));

        MarivelPlayerPrefs.SaveCharaEncount(5);
        MarivelPlayerPrefs.SaveCharaEncount(16);
        // The play count is flushed at once and takes the two waiting encounters to disk with it.
        MarivelPlayerPrefs.SavePlayCount(1);

        var onDisk = SaveFile.Values(folder.SavePath);
        // Ordinal order compares character by character, so CharaEncount16 comes before
        // CharaEncount5. The exact list also shows that the encounter dropped by the restart left
        // no key of its own.
        Assert.Equal(["CharaEncount16", "CharaEncount5", "PlayCount"], onDisk.Keys.Order(StringComparer.Ordinal));
        Assert.All(onDisk.Values, v => Assert.Equal(JsonValueKind.Number, v.ValueKind));
        Assert.All(onDisk.Values, v => Assert.Equal(1, v.GetInt32()));
        Restart();
        Assert.Equal(1, MarivelPlayerPrefs.LoadCharaEncount(5));
        Assert.Equal(1, MarivelPlayerPrefs.LoadCharaEncount(16));
        Assert.Equal(1, MarivelPlayerPrefs.LoadPlayCount());
    }

    /// <summary>
    /// The old store is abandoned without a flush, as when the game is killed, and the new one
    /// reads the file afresh.
    /// </summary>
    private void Restart() => MarivelPlayerPrefs = new(folder.Open());
}
