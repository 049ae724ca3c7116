using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Collection;
using Floorcraft.Screens.Title;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

/// <summary>
/// The real scenes headless, reached as a player reaches them: the system object is up (on a
/// stand-in first scene, where a test can set what the last run left), then a screen is loaded.
/// "Game" is a stub that only shows the hand-over; MyPage and Ranking are not in this build.
/// </summary>
public sealed class ScreenRun : IDisposable
{
    /// <param name="save">The save the run plays on (a test writes what an earlier run left); a fresh one when null.</param>
    public ScreenRun(string scene, Action<SystemController>? before = null, bool realGame = false, IKeyValueStore? save = null)
    {
        var registry = SceneCatalog.Create();
        registry.Add("Pick", static _ => { });
        if (!realGame)
        {
            registry.Add("Game", static s => s.Create("GameStub"));
        }

        H = new Harness(registry, services: new EngineServices { Save = save ?? KeyValueStore.InMemory() });
        H.Boot("Pick");
        H.Frames(1);
        before?.Invoke(System);
        H.Engine.LoadScene(scene);
        H.Frames(1);
        Assert.Equal(scene, H.Scene.Name);

        // The scene's first frame: its Start handlers and its first fixed step.
        H.Frames(1);
    }

    public Harness H { get; }

    public SystemController System => H.Get<SystemController>("SystemController");

    public TitleController Title => H.Get<TitleController>("TitleController");

    public CollectionController Book => H.Get<CollectionController>("CollectionController");

    /// <summary>The name of the sprite an image shows ("7", "nodata", ...).</summary>
    public string Shows(string path) => H.Get<UIImage>(path).Sprite?.Name ?? "";

    public float Alpha(string path) => H.Get<UIImage>(path).Color.A;

    public CanvasGroup Group(string path) => H.Get<CanvasGroup>(path);

    /// <summary>The places of a digit group read from the highest down ("0042").</summary>
    public string Digits(string group, int places)
    {
        var s = "";
        for (var k = places - 1; k >= 0; k--)
        {
            s += Shows(group + "/" + (int)Math.Pow(10, k));
        }

        return s;
    }

    public int Count(string clip) => H.Sounds.Count(s => s == clip);

    public ScreenRun Steps(int n)
    {
        H.Frames(n);
        return this;
    }

    public void Dispose() => H.Dispose();
}
