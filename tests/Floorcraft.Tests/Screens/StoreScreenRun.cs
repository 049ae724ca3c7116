using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using Floorcraft.App;

namespace Floorcraft.Tests.Screens;

/// <summary>
/// The real scene registry on a given score store, with a fresh save and a "Title" stand-in
/// that notes what the save held when it was opened. Store calls made by the test itself
/// (registering, reading a record back) are answered through the engine like the scenes' own.
/// </summary>
public sealed class StoreScreenRun : IDisposable
{
    private readonly string storeFolder = Directory.CreateTempSubdirectory("floorcraft-store-").FullName;

    public StoreScreenRun(Func<string, IScoreStore> openStore)
    {
        Store = openStore(storeFolder);
        var registry = SceneCatalog.Create();
        registry.Add("Pick", static _ => { });
        registry.Add("Title", s =>
        {
            s.Create("TitleStub");
            var prefs = new MarivelPlayerPrefs(s.Engine.Services.Save);
            TitleSaw = (prefs.LoadObjectId(), prefs.LoadPlayerName());
        });
        H = new Harness(registry, services: Wiring.Defaults() with { Scores = Store });
    }

    public StoreScreenRun(string kind)
        : this(folder => ScoreStores.Open(kind, folder))
    {
    }

    public Harness H { get; }
    public IScoreStore Store { get; }
    public FakeScoreStore Fake => (FakeScoreStore)Store;

    /// <summary>The stored id and name as the "Title" scene found them when it opened; null before.</summary>
    public (string ObjectId, string Name)? TitleSaw { get; private set; }

    public string SceneName => H.Scene.Name;
    public SystemController System => H.Get<SystemController>("SystemController");
    public CanvasGroup Group(string path) => H.Get<CanvasGroup>(path);
    public bool Shown(string path) => Group(path).Alpha == 1f && Group(path).Interactable && Group(path).BlocksPointer;
    public int Count(string clip) => H.Sounds.Count(s => s == clip);

    /// <summary>The number a digit display shows, read from the sprite of each place, highest place first.</summary>
    public string Digits(string parent, int places)
    {
        var shown = new char[places];
        var k = 1;
        for (var i = places - 1; i >= 0; i--)
        {
            var name = H.Get<UIImage>(parent + k).Sprite?.Name ?? "?";
            shown[i] = name.Length == 1 ? name[0] : '?';
            k *= 10;
        }

        return new string(shown);
    }

    /// <summary>Opens the start-up scene as a plain start does.</summary>
    public StoreScreenRun StartUp()
    {
        H.Boot(SceneCatalog.StartScene(SceneCatalog.Create()), systemObject: false);
        H.Frames(1);
        return this;
    }

    /// <summary>Opens an empty scene with the system object, as if the player had come through the title.</summary>
    public StoreScreenRun Arrive()
    {
        H.Boot("Pick");
        H.Frames(1);
        return this;
    }

    /// <summary>Creates a record on the board as registration does and stores its id; returns the id.</summary>
    public string Register(string name, int highScore = 0, int totalScore = 0)
    {
        var record = new ScoreRecord { Name = name, HighScore = highScore, TotalScore = totalScore };
        StoreError? failed = null;
        var done = false;
        Store.Create(record, e => (failed, done) = (e, true));
        H.FramesUntil(() => done, 500);
        Assert.Null(failed);
        H.Prefs.SaveObjectId(record.ObjectId);
        return record.ObjectId;
    }

    /// <summary>The record as the store holds it now.</summary>
    public ScoreRecord? Read(string objectId)
    {
        IReadOnlyList<ScoreRecord>? found = null;
        Store.FindById(objectId, (list, e) =>
        {
            Assert.Null(e);
            found = list;
        });
        H.FramesUntil(() => found is not null, 500);
        return found!.Count == 0 ? null : found[0];
    }

    /// <summary>Ends a run with this score the way the play scene does: endScore set, then "Score" loaded.</summary>
    public StoreScreenRun EndRun(int score)
    {
        System.endScore = score;
        H.Engine.LoadScene("Score");
        H.Frames(1);
        Assert.Equal("Score", SceneName);
        return this;
    }

    public void Dispose()
    {
        H.Dispose();
        (Store as IDisposable)?.Dispose();
        TempFolder.Delete(storeFolder);
    }
}
