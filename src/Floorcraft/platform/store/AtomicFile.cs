using System.Runtime.InteropServices;

namespace Floorcraft.Platform.Store;

/// <summary>
/// Writes a file whole: a temporary file beside it, written and forced to disk, then renamed over the old one.
/// A crash or a failed write leaves either the old file or the new one, never a mix; the temporary file is
/// removed when the write fails, and one left by a crash is only ever a write that did not reach its rename.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Temporary files are named "<c>file</c>.tmp-<c>random</c>", so a start can clear what a crash left.</summary>
    public const string TempInfix = ".tmp-";

    /// <summary>
    /// Writes the file through <paramref name="write"/>; throws what the write or the rename threw, after removing
    /// the temporary file. <paramref name="ownerOnly"/> makes the file readable by its owner only (where the system has modes).
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temp = WriteTemp(full, write, ownerOnly);
        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(folder);
    }

    /// <summary>
    /// Writes a new file whole under the first of the names <paramref name="nameAt"/> gives (0, 1, …, below
    /// <paramref name="names"/>) that no file has, never over another file, even one that takes a name meanwhile;
    /// returns the name taken. Throws an IOException when every name is taken.
    /// </summary>
    public static string WriteNew(string folder, Func<int, string> nameAt, int names, ReadOnlyMemory<byte> bytes)
    {
        var full = Path.GetFullPath(folder);
        var temp = WriteTemp(Path.Combine(full, nameAt(0)), s => s.Write(bytes.Span), ownerOnly: false);
        try
        {
            for (var n = 0; n < names; n++)
            {
                var name = nameAt(n);
                var path = Path.Combine(full, name);
                if (Path.Exists(path))
                {
                    continue;
                }

                try
                {
                    File.Move(temp, path, overwrite: false);
                }
                catch (IOException) when (Path.Exists(path))
                {
                    continue;
                }

                SyncFolder(full);
                return name;
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        TryDelete(temp);
        throw new IOException($"every name for \"{nameAt(0)}\" is taken in {full}");
    }

    /// <summary>True for the temporary file of a write in progress or cut short.</summary>
    public static bool IsTemporary(string fileName) => fileName.Contains(TempInfix, StringComparison.Ordinal);

    // The temporary file beside the target, written and forced to disk; removed again when the write fails.
    private static string WriteTemp(string full, Action<Stream> write, bool ownerOnly)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + TempInfix + Guid.NewGuid().ToString("N")[..12];
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using var stream = new FileStream(temp, options);
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        return temp;
    }

    public static void Write(string path, ReadOnlyMemory<byte> bytes, bool ownerOnly = false) =>
        Write(path, s => s.Write(bytes.Span), ownerOnly);

    /// <summary>Removes the temporary files a crash left beside <paramref name="path"/>; false when some could not be listed.</summary>
    public static bool RemoveLeftovers(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full)!;
            if (Directory.Exists(folder))
            {
                foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + TempInfix + "*"))
                {
                    TryDelete(temp);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the next start clears it.
        }
    }

    // Syncing the folder makes the rename itself survive a power cut, not only a crash of the game.
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var fd = Native.open(folder, 0);
            if (fd >= 0)
            {
                Native.fsync(fd);
                Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename is still atomic, only not yet forced to disk.
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(string path, int flags);

        [DllImport("libc")]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
