using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using Floorcraft.App;

namespace Floorcraft.Tests.Screens;

/// <summary>
/// The my page or the ranking on a score store, reached the way the title reaches them: the
/// system object is up, the board is filled through the store's own create, then the scene is
/// loaded. Only the store contract is used, so the same cases run on every store in Stores.
/// </summary>
public sealed class BoardScreen : IDisposable
{
    /// <summary>The stores the scene cases run on.</summary>
    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    public static IScoreStore MakeStore(string kind) => kind switch
    {
        "memory" => new FakeScoreStore(),
        "sqlite" => new SettledScoreStore(new SqliteScoreStore(Path.Combine(Directory.CreateTempSubdirectory("floorcraft-board-").FullName, "board.db"))),
        _ => throw new ArgumentException($"no store \"{kind}\""),
    };

    public BoardScreen(IScoreStore store, MemoryClipboard? clipboard = null)
    {
        Store = store;
        var registry = SceneCatalog.Create();
        registry.Add("Seed", static _ => { });
        registry.Add("Title", static s => s.Create("TitleStub"));
        H = new Harness(registry, services: Wiring.Defaults() with { Scores = store, Clipboard = clipboard ?? new MemoryClipboard() });
        H.Boot("Seed");
        H.Frames(1);
    }

    public BoardScreen(string kind)
        : this(MakeStore(kind))
    {
    }

    public Harness H { get; }
    public IScoreStore Store { get; }

    /// <summary>Creates a record through the store and waits for its answer; returns its id.</summary>
    public string Add(string name, int highScore, int totalScore)
    {
        var record = new ScoreRecord { Name = name, HighScore = highScore, TotalScore = totalScore };
        var done = false;
        StoreError? failed = null;
        Store.Create(record, e =>
        {
            failed = e;
            done = true;
        });
        H.FramesUntil(() => done, 1000);
        Assert.Null(failed);
        return record.ObjectId;
    }

    /// <summary>Many records at once (their answers are awaited together).</summary>
    public void AddMany(int count, Func<int, (string Name, int High, int Total)> make)
    {
        var pending = count;
        for (var i = 0; i < count; i++)
        {
            var (name, high, total) = make(i);
            Store.Create(new ScoreRecord { Name = name, HighScore = high, TotalScore = total }, e =>
            {
                Assert.Null(e);
                pending--;
            });
        }

        H.FramesUntil(() => pending == 0, 100000);
    }

    /// <summary>Makes a record the player's own, as registration does.</summary>
    public void Register(string objectId, string name)
    {
        H.Prefs.SaveObjectId(objectId);
        H.Prefs.SavePlayerName(name);
    }

    /// <summary>Loads the scene and lets its first requests be answered.</summary>
    public BoardScreen Open(string scene, int frames = 5)
    {
        H.Engine.LoadScene(scene);
        H.Frames(frames);
        Assert.Equal(scene, H.Scene.Name);
        return this;
    }

    public CanvasGroup Group(string path) => H.Get<CanvasGroup>(path);

    /// <summary>True while a panel is shown and takes taps.</summary>
    public bool Usable(string path) => Group(path) is { Alpha: 1f, Interactable: true, BlocksPointer: true };

    public bool Hidden(string path) => Group(path) is { Alpha: 0f, Interactable: false, BlocksPointer: false };

    /// <summary>The digits a display shows, highest place first ("0003").</summary>
    public string Digits(string parent, int places)
    {
        var s = "";
        var k = 1;
        for (var i = 0; i < places; i++)
        {
            s = H.Get<UIImage>(parent + "/" + k).Sprite!.Name + s;
            k *= 10;
        }

        return s;
    }

    public int Count(string sound) => H.Sounds.Count(n => n == sound);

    public void Dispose()
    {
        H.Dispose();
        (Store as IDisposable)?.Dispose();
    }
}
