using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;


namespace Floorcraft.Tests.SaveData;

/// <summary>A fresh data folder for one test, with the warnings the store logs while it lives.</summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly Action<string> sink;

    public SaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "floorcraft-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        SavePath = Path.Combine(Root, "save.json");
        sink = line =>
        {
            // The log is shared by the whole process; keep only what concerns this folder.
            if (line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains(Root, StringComparison.Ordinal))
            {
                lock (Warnings)
                {
                    Warnings.Add(line);
                }
            }
        };
        Log.AddSink(sink);
    }

    public string Root { get; }

    public string SavePath { get; }

    public List<string> Warnings { get; } = [];

    /// <summary>Opens the store from disk, as the game does at start-up.</summary>
    public KeyValueStore Open() => new(SavePath);

    /// <summary>Names of everything in the data folder, sorted.</summary>
    public string[] Entries() =>
        Directory.EnumerateFileSystemEntries(Root).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public string[] DamagedCopies() => Entries().Where(n => n.StartsWith("save.json.damaged-", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Log.RemoveSink(sink);
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories))
            {
                if (OperatingSystem.IsWindows())
                {
                    break;
                }

                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
