/*
 * Runs AtomicFile and DamagedFile on real files in a temporary folder and checks both the contents
 * and the folder listing afterwards. Tests put a file in place, make a write, a cleanup or a move
 * aside happen, then read the files back. Names() gives the sorted listing, so a forgotten
 * temporary file or an extra copy fails a test even when the contents are right.
 */
using Floorcraft.Platform.Store;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.SaveData;

/// <summary>Every file the game writes whole: old or new on a failed write, never a mix; a damaged one kept beside it.</summary>
public sealed class WholeFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with an empty folder of its
    /// own and Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("floorcraft-whole-").FullName;

    /// <summary>
    /// The trailing underscore keeps the property from hiding System.IO.File, which the tests call.
    /// </summary>
    private string File_ => Path.Combine(dir, "state.json");

    public void Dispose() => TempFolder.Delete(dir);

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_nothing_beside_it()
    {
        AtomicFile.Write(File_, "old"u8.ToArray());
        // Neither "new" nor "folder" exists yet, so this write passes only if it creates the
        // missing folders.
        AtomicFile.Write(Path.Combine(dir, "new", "folder", "state.json"), "first"u8.ToArray());
        AtomicFile.Write(File_, "new"u8.ToArray());

        Assert.Equal("new", File.ReadAllText(File_));
        Assert.Equal("first", File.ReadAllText(Path.Combine(dir, "new", "folder", "state.json")));
        Assert.Equal(["new", "state.json"], Names());
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_and_removes_the_temporary_one()
    {
        AtomicFile.Write(File_, "the old state"u8.ToArray());

        // The callback writes part of the content and then throws, so the failure comes with a
        // half-written file. Assert.Throws wants exactly IOException, and the message check below
        // shows that the callback's own exception reaches the caller.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(File_, s =>
        {
            s.Write("half of the new"u8);
            throw new IOException("no space left on the device");
        }));

        Assert.Equal("no space left on the device", e.Message);
        Assert.Equal("the old state", File.ReadAllText(File_));
        Assert.Equal(["state.json"], Names());
    }

    [Fact]
    public void A_rename_that_fails_keeps_what_was_there_and_removes_the_temporary_one()
    {
        // A folder where the file goes: the new file is written in full, then cannot take its place.
        Directory.CreateDirectory(File_);
        File.WriteAllText(Path.Combine(File_, "inside.txt"), "kept");

        // ThrowsAny also takes types derived from IOException, so the test doesn't depend on which
        // one the failed rename raises.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(File_, "the new state"u8.ToArray()));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(File_, "inside.txt")));
        Assert.Equal(["state.json"], Names());
    }

    [Fact]
    public void An_owner_only_file_is_made_readable_by_its_owner_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        AtomicFile.Write(File_, "an id"u8.ToArray(), ownerOnly: true);
        // Equality with read and write for the owner (0600) fails on any further bit, for the
        // group and others or for execution.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
    }

    [Fact]
    public void Leftovers_of_a_crash_are_removed_and_nothing_else()
    {
        File.WriteAllText(File_, "saved");
        // A leftover is named after its target: full file name, infix, then a suffix. The second
        // file has the same infix and suffix but starts with "other.json", so matching on the
        // infix alone would delete it too.
        File.WriteAllText(File_ + AtomicFile.TempInfix + "0123456789ab", "half");
        File.WriteAllText(Path.Combine(dir, "other.json" + AtomicFile.TempInfix + "0123456789ab"), "not ours");

        Assert.True(AtomicFile.RemoveLeftovers(File_, out _));

        Assert.Equal(["other.json.tmp-0123456789ab", "state.json"], Names());
    }

    [Fact]
    public void A_kept_copy_is_never_overwritten_by_a_later_one()
    {
        var asides = new List<string>();
        foreach (var content in new[] { "first damage", "second damage", "third damage" })
        {
            File.WriteAllText(File_, content);
            // The stamp is the same in all three rounds, so the names collide: the first copy
            // takes the plain name, the next two get "-2" and "-3".
            asides.Add(DamagedFile.KeepAsideAs(File_, "20260101-000000", []));
        }

        Assert.Equal(["state.json.damaged-20260101-000000", "state.json.damaged-20260101-000000-2", "state.json.damaged-20260101-000000-3"], asides.Select(Path.GetFileName));
        Assert.Equal(["first damage", "second damage", "third damage"], asides.Select(File.ReadAllText));
        Assert.False(File.Exists(File_));
    }

    [Fact]
    public void Companion_files_go_aside_under_the_same_name_and_a_taken_companion_name_moves_all_on()
    {
        File.WriteAllText(File_, "pages");
        File.WriteAllText(File_ + "-wal", "journal");
        // Only the companion's name is taken: using the name would overwrite it.
        File.WriteAllText(File_ + ".damaged-stamp-wal", "an older journal");

        // The main name for "stamp" is free but its "-wal" name is taken, so the whole set moves
        // on to "stamp-2". No "-shm" file exists, and none may appear in the result.
        var aside = DamagedFile.KeepAsideAs(File_, "stamp", ["-wal", "-shm"]);

        Assert.Equal(File_ + ".damaged-stamp-2", aside);
        Assert.Equal("pages", File.ReadAllText(aside));
        Assert.Equal("journal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("an older journal", File.ReadAllText(File_ + ".damaged-stamp-wal"));
        Assert.False(File.Exists(aside + "-shm"));
        Assert.Equal(["state.json.damaged-stamp-2", "state.json.damaged-stamp-2-wal", "state.json.damaged-stamp-wal"], Names());
    }

    /// <summary>
    /// Enumeration order is not guaranteed, so the names are sorted, by ordinal value to be the
    /// same in every culture.
    /// </summary>
    private string[] Names() =>
        Directory.EnumerateFileSystemEntries(dir).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
}
