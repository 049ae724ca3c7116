using System.Globalization;

namespace Floorcraft.Platform.Store;

/// <summary>
/// Keeps a file the game cannot read: it is renamed to "<c>file</c>.damaged-<c>stamp</c>" (the time in UTC, in the
/// caller's format), with "-2", "-3" … added when that name is taken, so an earlier kept copy is never overwritten.
/// </summary>
internal static class DamagedFile
{
    public const string Infix = ".damaged-";

    /// <summary>
    /// Renames <paramref name="path"/> (a file or a folder) aside, and each of its <paramref name="companions"/>
    /// (suffixes such as "-wal") that exists beside it to the same name plus the suffix. Returns the new path;
    /// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the rename failed.
    /// </summary>
    public static string KeepAside(string path, string stampFormat, params string[] companions) =>
        KeepAsideAs(path, DateTime.UtcNow.ToString(stampFormat, CultureInfo.InvariantCulture), companions);

    /// <summary>As <see cref="KeepAside"/>, with the stamp given rather than the time.</summary>
    internal static string KeepAsideAs(string path, string stamp, IReadOnlyList<string> companions)
    {
        var first = path + Infix + stamp;
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? first : first + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (Taken(aside) || companions.Any(c => Taken(aside + c)))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside, overwrite: false);
                }
            }
            catch (IOException) when (Taken(aside))
            {
                continue; // taken between the look and the rename
            }

            foreach (var c in companions)
            {
                if (File.Exists(path + c))
                {
                    File.Move(path + c, aside + c, overwrite: false);
                }
            }

            return aside;
        }

        throw new IOException($"every name for a kept copy of \"{Path.GetFileName(path)}\" is taken");
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);
}
