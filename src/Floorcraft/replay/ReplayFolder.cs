using System.Globalization;
using Floorcraft.Platform.Store;

namespace Floorcraft.Replay;

/// <summary>A file of the replay folder: a run's header, or why the file was refused.</summary>
public sealed record ReplayEntry(string Name, ReplayHeader? Header, string? Refusal);

/// <summary>
/// The data folder's <c>replays/</c>: the last <see cref="KeptLatest"/> runs, and each run among the
/// <see cref="KeptBest"/> best scores until it leaves them. Files are named by the time they were
/// recorded, so they sort by it; nothing read from a file ever becomes part of a path.
/// </summary>
public sealed class ReplayFolder
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int KeptLatest = 20;
    public const int KeptBest = 3;

    // Runs recorded in the same millisecond take the next number.
    private const int NamesPerMillisecond = 100;
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromDays(1);

    public ReplayFolder(string dataFolder)
    {
        Folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
    }

    public string Folder { get; }

    /// <summary>Writes the run as a new file, whole or not at all, then lets go of the runs no longer kept; returns the file's name.</summary>
    public string Save(ReplayRun replay)
    {
        var stem = replay.Header.Recorded.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = AtomicFile.WriteNew(Folder, n => string.Create(CultureInfo.InvariantCulture, $"{stem}-{n:00}{Extension}"),
            NamesPerMillisecond, ReplayWriter.ToBytes(replay));
        Keep();
        return name;
    }

    /// <summary>Every file of the folder, by name: a run with its header, or refused with the reason.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        var entries = new List<ReplayEntry>();
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            var name = Path.GetFileName(path);
            if (!IsTemp(name))
            {
                entries.Add(Read(name));
            }
        }

        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return entries;
    }

    /// <summary>Reads a run of the folder by its name, as <see cref="List"/> gives it; refusals throw <see cref="ReplayRefusedException"/>.</summary>
    public ReplayRun Open(string name) => ReplayReader.ReadFile(PathOf(name));

    /// <summary>
    /// Deletes the runs that are neither among the latest <see cref="KeptLatest"/> nor among the
    /// <see cref="KeptBest"/> best scores (of equal scores, the earlier run ranks higher). Refused
    /// files are left alone; returns the names deleted.
    /// </summary>
    public IReadOnlyList<string> Keep()
    {
        var entries = List();
        var runs = entries
            .Where(e => e.Header is not null)
            .OrderBy(e => e.Header!.Recorded)
            .ThenBy(e => e.Name, StringComparer.Ordinal)
            .ToList();
        var kept = runs.TakeLast(KeptLatest).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);

        // The sort is stable and the runs are oldest first, so of equal scores the earlier stays.
        kept.UnionWith(runs.OrderByDescending(e => e.Header!.FinalScore).Take(KeptBest).Select(e => e.Name));

        var deleted = new List<string>();
        foreach (var run in runs)
        {
            if (!kept.Contains(run.Name) && TryDelete(Path.Combine(Folder, run.Name)))
            {
                deleted.Add(run.Name);
            }
        }

        RemoveLeftoverTemps();
        return deleted;
    }

    private ReplayEntry Read(string name)
    {
        try
        {
            return new ReplayEntry(name, ReplayReader.ReadFile(Path.Combine(Folder, name)).Header, null);
        }
        catch (ReplayRefusedException ex)
        {
            return new ReplayEntry(name, null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReplayEntry(name, null, $"This file could not be read ({ex.Message}).");
        }
    }

    private string PathOf(string name)
    {
        if (name.Length == 0 || name is "." or ".." || Path.GetFileName(name) != name
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\') || IsTemp(name))
        {
            throw new ArgumentException($"not a file of the replay folder: {name}", nameof(name));
        }

        return Path.Combine(Folder, name);
    }

    private void RemoveLeftoverTemps()
    {
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + AtomicFile.TempInfix + "*"))
        {
            if (IsTemp(Path.GetFileName(path)) && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > LeftoverAge)
            {
                TryDelete(path);
            }
        }
    }

    private static bool IsTemp(string name) => AtomicFile.IsTemporary(name);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
