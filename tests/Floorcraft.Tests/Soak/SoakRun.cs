using System.Diagnostics;
using System.Globalization;
using System.Text;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Share;
using Floorcraft.Platform.Store;
using Floorcraft.Services;
using Floorcraft.App;

namespace Floorcraft.Tests.Soak;

/// <summary>
/// The bot on the real scenes from a plain start, on a given score store and a fresh save, for a
/// number of simulated minutes. The managed heap is sampled (after a full collection) every few
/// minutes once the warm-up is over; between samples the full collections the game itself caused
/// are counted. The figures are written to test-output/soak/.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private static readonly int FramesPerMinute = (int)Math.Round(60f / Time.FixedStep);

    private readonly string storeFolder = Directory.CreateTempSubdirectory("floorcraft-soak-").FullName;

    public SoakRun(Func<string, IScoreStore> openStore, int seed)
    {
        Store = openStore(storeFolder);
        Clipboard = new MemoryClipboard();
        H = new Harness(SceneCatalog.Create(), new SystemRandomSource(seed), Wiring.Defaults() with
        {
            Scores = Store,
            Save = new KeyValueStore(Path.Combine(storeFolder, "save.json")),
            Clipboard = Clipboard,
            ShareSheet = new SharePanel(EngineArt.Share, _ => { }),
        });
        Bot = new SoakBot(H, Clipboard, seed);
    }

    public Harness H { get; }
    public IScoreStore Store { get; }
    public MemoryClipboard Clipboard { get; }
    public SoakBot Bot { get; }
    public string SaveFile => Path.Combine(storeFolder, "save.json");

    /// <summary>Managed heap after a full collection, in bytes, one per sample.</summary>
    public List<long> HeapSamples { get; } = [];

    /// <summary>Full collections during each stretch of play between two samples.</summary>
    public List<int> FullCollections { get; } = [];

    /// <summary>Log lines that are warnings or worse, kept through the run (the harness's list is emptied as it goes).</summary>
    public List<string> Warnings { get; } = [];

    public TimeSpan WallTime { get; private set; }

    /// <summary>Plays from a plain start: warm-up minutes unmeasured, then sampled stretches.</summary>
    public SoakRun Play(int minutes, int warmUpMinutes, int sampleEveryMinutes)
    {
        var clock = Stopwatch.StartNew();
        H.Boot(SceneCatalog.StartScene(SceneCatalog.Create()), systemObject: false);
        Stretch(warmUpMinutes);
        Sample();
        for (var m = warmUpMinutes; m < minutes; m += sampleEveryMinutes)
        {
            var before = GC.CollectionCount(2);
            Stretch(Math.Min(sampleEveryMinutes, minutes - m));
            FullCollections.Add(GC.CollectionCount(2) - before);
            Sample();
        }

        WallTime = clock.Elapsed;
        return this;
    }

    /// <summary>The record as the store holds it now, asked through the engine as a screen asks.</summary>
    public ScoreRecord? Read(string objectId)
    {
        IReadOnlyList<ScoreRecord>? found = null;
        StoreError? error = null;
        Store.FindById(objectId, (list, e) => (found, error) = (list, e));
        H.FramesUntil(() => found is not null, 3000);
        Assert.Null(error);
        return found!.Count == 0 ? null : found[0];
    }

    /// <summary>The heap's growth: the median of the last third of the samples less that of the first third.</summary>
    public long HeapGrowth
    {
        get
        {
            var third = Math.Max(1, HeapSamples.Count / 3);
            return Median(HeapSamples[^third..]) - Median(HeapSamples[..third]);
        }
    }

    public string Figures(string name)
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.AppendLine(c, $"soak {name}: {Bot.Frames / (double)FramesPerMinute:0.#} simulated minutes ({Bot.Frames} frames) in {WallTime.TotalSeconds:0.0} s wall time");
        s.AppendLine(c, $"runs counted: {Bot.Runs.Count}, total {Bot.Runs.Sum()}, best {(Bot.Runs.Count > 0 ? Bot.Runs.Max() : 0)}; names entered: {string.Join(", ", Bot.NamesEntered.Select(p => $"{p.Key} {p.Value}"))}");
        s.AppendLine("frames by scene: " + string.Join(", ", Bot.FramesIn.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        s.AppendLine("heap samples (KB): " + string.Join(" ", HeapSamples.Select(b => (b / 1024).ToString(c))));
        s.AppendLine(c, $"heap growth, median of the last third less the first: {HeapGrowth / 1024} KB");
        s.AppendLine("full collections per stretch: " + string.Join(" ", FullCollections));
        var text = s.ToString();
        File.WriteAllText(Path.Combine(E2E.GameProcess.OutputFolder("soak"), name + ".txt"), text);
        return text;
    }

    public void Dispose()
    {
        H.Dispose();
        (Store as IDisposable)?.Dispose();
        TempFolder.Delete(storeFolder);
    }

    private void Stretch(int minutes)
    {
        // In one-minute pieces, so what the harness records (log, sounds, captures) never grows with the length of the run.
        for (var i = 0; i < minutes; i++)
        {
            Bot.Play(FramesPerMinute);
            lock (H.LogLines)
            {
                Warnings.AddRange(H.LogLines.Where(IsWarning));
                H.LogLines.Clear();
            }

            H.Sounds.Clear();
            H.Audio.Events.Clear();
            H.Capture.Requests.Clear();
        }
    }

    // The headless harness captures no frames, so the share sheet has no picture to show: that warning is expected.
    private static bool IsWarning(string line) =>
        (line.StartsWith("warning:", StringComparison.Ordinal) || line.Contains("error", StringComparison.OrdinalIgnoreCase))
        && !line.StartsWith("warning: share: the picture", StringComparison.Ordinal);

    private void Sample() => HeapSamples.Add(GC.GetTotalMemory(forceFullCollection: true));

    private static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
