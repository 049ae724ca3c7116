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
        Directory.CreateDirectory(folder);
        var temp = full + TempInfix + Guid.NewGuid().ToString("N")[..12];
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(folder);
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
