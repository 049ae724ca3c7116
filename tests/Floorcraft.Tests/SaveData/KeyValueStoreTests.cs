/*
 * Checks the key-value save file from first write to recovery: types and text survive a reopen,
 * changes wait for Flush, a damaged file is moved aside, and a failed write can be tried again.
 * Each test works in its own SaveFolder, which opens stores on one path and collects the warnings
 * they log. Opening the folder a second time stands for a restart, since the new store knows just
 * what is on disk. The damage and fault tests are driven by case names, which Damage and Break
 * turn into changes on the real file system.
 */
using System.Text;
using Floorcraft.Platform.Store;

namespace Floorcraft.Tests.SaveData;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's files
    /// or warnings.
    /// </summary>
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_keep_their_type_and_content_across_a_restart()
    {
        var store = folder.Open();
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Zero", 0);
        store.SetString("Name", "踊り子はなこ 𠮷💃");
        store.SetString("Empty", "");
        // Quotes, backslashes, control characters and the U+2028 line separator need care in JSON
        // text, and a slip in escaping would change the string or spoil the file.
        store.SetString("Tricky", "\"quoted\" \\ \n\t\u0001 </script> \u2028");
        store.SetString("Digits", "12");
        store.SetInt("Retyped", 5);
        store.SetString("Retyped", "now text");
        Assert.True(store.Flush());

        var reopened = folder.Open();
        // The defaults passed here differ from the stored values, so a lost key can't pass for a
        // kept one.
        Assert.Equal(int.MinValue, reopened.GetInt("Min", 7));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max", 7));
        Assert.Equal(0, reopened.GetInt("Zero", 7));
        Assert.Equal("踊り子はなこ 𠮷💃", reopened.GetString("Name", "x"));
        Assert.Equal("", reopened.GetString("Empty", "x"));
        // An empty string that was stored still counts as present, unlike a key that was never
        // set.
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("\"quoted\" \\ \n\t\u0001 </script> \u2028", reopened.GetString("Tricky"));
        // A value read as the other type gives the caller's default, as an absent one does.
        Assert.Equal("12", reopened.GetString("Digits"));
        // The text "12" is not parsed into a number; the type it was saved with decides.
        Assert.Equal(-3, reopened.GetInt("Digits", -3));
        Assert.Equal("x", reopened.GetString("Max", "x"));
        Assert.Equal("now text", reopened.GetString("Retyped"));
        Assert.Equal(9, reopened.GetInt("Retyped", 9));
        Assert.False(reopened.HasKey("Missing"));
        Assert.Equal(4, reopened.GetInt("Missing", 4));

        // Flush must leave nothing but the save itself behind, no temporary file included.
        Assert.Equal(["save.json"], folder.Entries());
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void Changes_reach_the_file_only_at_flush()
    {
        var store = folder.Open();
        store.SetInt("Score", 1);
        Assert.False(File.Exists(folder.SavePath));
        store.Flush();
        store.SetInt("Score", 2);
        store.SetString("Name", "b");

        // A second store on the same path reads the flushed 1, while the first store already
        // answers 2 from memory.
        Assert.Equal(1, folder.Open().GetInt("Score"));
        Assert.False(folder.Open().HasKey("Name"));
        Assert.Equal(2, store.GetInt("Score"));

        store.Flush();
        Assert.Equal(2, folder.Open().GetInt("Score"));
        Assert.Equal("b", folder.Open().GetString("Name"));
    }

    /// <summary>
    /// Each name must match a case in Damage, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Damages()
    {
        var cases = new TheoryData<string>
        {
            "zero bytes", "truncated", "not JSON", "edited value", "true as a value", "fraction as a value",
            "beyond 32 bits", "key twice", "newer format", "no checksum", "a JSON array", "folder in its place",
        };
        // Permissions do not stop the superuser, so the case only means something for an ordinary user.
        if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess)
        {
            cases.Add("no read permission");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_logged_and_the_game_starts_empty(string damage)
    {
        WriteGoodSave();
        // Taken before the store opens, because opening moves the damaged file away.
        var damaged = Damage(damage);

        var store = folder.Open();

        Assert.Equal("", store.GetString("PlayerName"));
        Assert.Equal(0, store.GetInt("TotalScore"));
        Assert.False(store.HasKey("PlayerName"));
        var copy = Assert.Single(folder.DamagedCopies());
        // The name carries a UTC time down to the second, and the pattern allows nothing after it.
        Assert.Matches(@"^save\.json\.damaged-\d{8}T\d{6}Z$", copy);
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(copy, warning);
        var copyPath = Path.Combine(folder.Root, copy);
        if (damaged is null)
        {
            // A folder in the save's place is moved aside whole, with its contents.
            Assert.True(File.Exists(Path.Combine(copyPath, "inside.txt")));
        }
        else
        {
            if (!OperatingSystem.IsWindows())
            {
                // A moved file keeps its mode, so the copy from the "no read permission" case has
                // to be made readable before its bytes can be compared.
                File.SetUnixFileMode(copyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            Assert.Equal(damaged, File.ReadAllBytes(copyPath));
        }

        // The game carries on and its next save is a good file again.
        store.SetString("PlayerName", "はなこ");
        Assert.True(store.Flush());
        Assert.Equal("はなこ", folder.Open().GetString("PlayerName"));
        // Still the one warning from the first opening: reopening the new save raised none.
        Assert.Single(folder.Warnings);
    }

    [Fact]
    public void An_earlier_damaged_copy_is_never_overwritten()
    {
        File.WriteAllText(folder.SavePath, "first damage");
        folder.Open();
        File.WriteAllText(folder.SavePath, "second damage");
        // Both openings can fall within the same second, the finest step in the copy's name, so
        // the second copy must find a free name instead of replacing the first.
        folder.Open();

        // Sorted by content, so the check does not hang on the order in which the copies are
        // listed.
        var copies = folder.DamagedCopies().Select(c => File.ReadAllText(Path.Combine(folder.Root, c))).Order().ToArray();
        Assert.Equal(["first damage", "second damage"], copies);
        Assert.Equal(2, folder.Warnings.Count);
    }

    [Fact]
    public void Leftover_temporary_files_are_ignored_and_removed()
    {
        WriteGoodSave();
        var good = File.ReadAllBytes(folder.SavePath);
        // Half of a good save looks like a write cut short; the name must still be read from
        // save.json, not from this file.
        File.WriteAllBytes(folder.SavePath + ".tmp-0123456789ab", good[..(good.Length / 2)]);
        File.WriteAllText(folder.SavePath + ".tmp-ffffffffffff", "");

        var store = folder.Open();

        Assert.Equal("はなこ", store.GetString("PlayerName"));
        Assert.Equal(["save.json"], folder.Entries());
        Assert.Empty(folder.Warnings);
    }

    public static TheoryData<string> WriteFaults()
    {
        var cases = new TheoryData<string> { "folder where the file goes", "file where the data folder goes" };
        if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess)
        {
            cases.Add("read-only data folder");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_failed_write_is_logged_and_the_values_are_written_at_the_next_flush(string fault)
    {
        // The data sits one level below the test folder, so that a fault can replace or lock the
        // data folder itself and leave the root alone.
        var dataFolder = Path.Combine(folder.Root, "data");
        var path = Path.Combine(dataFolder, "save.json");
        Directory.CreateDirectory(dataFolder);
        var store = new KeyValueStore(path);
        // The store is created while the folder is still sound, so the fault strikes at Flush and
        // not at opening.
        var repair = Break(fault, dataFolder, path);

        store.SetString("PlayerName", "はなこ");
        store.SetInt("TotalScore", 1200);
        var flushed = store.Flush();

        Assert.False(flushed);
        Assert.Single(folder.Warnings);
        Assert.Equal("はなこ", store.GetString("PlayerName"));
        Assert.Equal(1200, store.GetInt("TotalScore"));

        repair();
        // Nothing is set between the two flushes, so the store must still count its values as
        // unwritten after the failure.
        Assert.True(store.Flush());
        var reopened = new KeyValueStore(path);
        Assert.Equal("はなこ", reopened.GetString("PlayerName"));
        Assert.Equal(1200, reopened.GetInt("TotalScore"));
        Assert.Equal(["save.json"], Directory.GetFileSystemEntries(dataFolder).Select(e => Path.GetFileName(e)!).ToArray());
        Assert.Single(folder.Warnings);
    }

    /// <summary>
    /// Puts one fault in place and returns the action that undoes it.
    /// </summary>
    private static Action Break(string fault, string dataFolder, string path)
    {
        switch (fault)
        {
            case "folder where the file goes":
                Directory.CreateDirectory(path);
                // This deletes an empty folder or throws, so the failed flush must not have left
                // anything inside.
                return () => Directory.Delete(path);
            case "file where the data folder goes":
                Directory.Delete(dataFolder);
                File.WriteAllText(dataFolder, "");
                // The undo removes the blocking file but does not bring the folder back, so the
                // next flush has to create it.
                return () => File.Delete(dataFolder);
            case "read-only data folder" when !OperatingSystem.IsWindows():
                // Without write permission on the folder no entry can be created or renamed in it,
                // though it can still be listed and entered.
                File.SetUnixFileMode(dataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return () =>
                {
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(dataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    }
                };
            default:
                throw new ArgumentException(fault);
        }
    }

    private void WriteGoodSave()
    {
        var store = folder.Open();
        store.SetString("PlayerName", "はなこ");
        store.SetInt("TotalScore", 1200);
        Assert.True(store.Flush());
    }

    /// <summary>Damages the good save in place; returns the bytes left on disk, or null when a folder took its place.</summary>
    private byte[]? Damage(string damage)
    {
        var path = folder.SavePath;
        var text = File.ReadAllText(path);
        string Edit(string from, string to)
        {
            // Fails the test if the expected text is missing; otherwise a change in the file's
            // layout would leave the save undamaged without notice.
            Assert.Contains(from, text);
            return text.Replace(from, to);
        }

        switch (damage)
        {
            case "zero bytes":
                File.WriteAllBytes(path, []);
                break;
            case "truncated":
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..^9]);
                break;
            case "not JSON":
                File.WriteAllBytes(path, [0x00, 0xFF, 0x7B, 0x22]);
                break;
            case "edited value":
                // The result is still well-formed JSON with a valid integer, so it takes the
                // checksum to notice the change.
                File.WriteAllText(path, Edit("1200", "9999"));
                break;
            case "true as a value":
                File.WriteAllText(path, Edit("1200", "true"));
                break;
            case "fraction as a value":
                File.WriteAllText(path, Edit("1200", "1200.5"));
                break;
            case "beyond 32 bits":
                // This is 2^32 + 1200, which would come out as the right score, 1200, if it were
                // cut to 32 bits.
                File.WriteAllText(path, Edit("1200", "4294968496"));
                break;
            case "key twice":
                // Both entries hold the same value, so the repeated key itself has to be refused,
                // not a conflict between values.
                File.WriteAllText(path, Edit("\"TotalScore\": 1200", "\"TotalScore\": 1200, \"TotalScore\": 1200"));
                break;
            case "newer format":
                File.WriteAllText(path, Edit("\"format\": 1", "\"format\": 2"));
                break;
            case "no checksum":
                // Renames the key, so the checksum is not found under the name it is stored by.
                File.WriteAllText(path, Edit("\"sha256\"", "\"sha1\""));
                break;
            case "a JSON array":
                File.WriteAllText(path, "[" + text + "]");
                break;
            case "folder in its place":
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "");
                return null;
            case "no read permission" when !OperatingSystem.IsWindows():
                File.SetUnixFileMode(path, UnixFileMode.None);
                // The file can no longer be read here, so its bytes are rebuilt from the text read
                // earlier. They match as long as the save is UTF-8 without a byte order mark.
                return Encoding.UTF8.GetBytes(text);
            default:
                throw new ArgumentException(damage);
        }

        return File.ReadAllBytes(path);
    }
}
