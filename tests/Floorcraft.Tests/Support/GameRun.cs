using System.Numerics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Support;

/// <summary>
/// One run of the real "Game" scene, reached the way the title screen reaches it: the system
/// object is up, the couple is chosen, then "Game" is loaded. "Score" is a stub that only
/// shows the run has been handed over. Once the scene stands, the random source is the scripted
/// <see cref="Random"/> (or the one given), and either generator can be let on so a test sees only
/// its objects.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly HashSet<SceneObject> seenItems = [];

    public GameRun(
        PlayerKind kind = PlayerKind.Player1,
        bool withResultScreen = true,
        bool rivals = false,
        bool items = false,
        IRandomSource? random = null,
        Func<EngineServices, EngineServices>? services = null)
    {
        var registry = SceneCatalog.Create();
        registry.Add("Pick", static _ => { });
        if (withResultScreen)
        {
            registry.Add("Score", static s => s.Create("ScoreStub"));
        }

        H = new Harness(registry, configure: services);
        H.Boot("Pick");
        H.Frames(1);
        System.playerKind = kind;
        H.Engine.LoadScene("Game");
        H.Frames(1);
        Assert.Equal("Game", H.Scene.Name);
        H.Frames(1);

        // These tests watch one thing at a time: rivals and items stay off the floor unless a test lets them on.
        Rivals.Enabled = rivals;
        Items.Enabled = items;
        Random = new ScriptedRandom();
        H.Random.Source = random ?? Random;
    }

    public Harness H { get; }

    /// <summary>The random source after set-up, unless another was given: draws pushed here come first.</summary>
    public ScriptedRandom Random { get; }

    /// <summary>Fixed steps run since "Game" started (the generators' clock).</summary>
    public int SceneSteps => H.SceneSteps;

    public SystemController System => H.Get<SystemController>("SystemController");
    public GameController Game => H.Get<GameController>("GameController");
    public PlayerController Player => H.Get<PlayerController>("Player");
    public OjamaGenerator Rivals => H.Get<OjamaGenerator>("OjamaGenerator");
    public ItemGenerator Items => H.Get<ItemGenerator>("ItemGenerator");
    public string SceneName => H.Scene.Name;

    /// <summary>The name of the sprite a HUD image shows ("7", "heart_full", ...).</summary>
    public string Shows(string path) => H.Get<UIImage>(path).Sprite?.Name ?? "";

    /// <summary>The four score places read left to right.</summary>
    public string ScoreDigits =>
        Shows("Canvas/ScoreObj/1000") + Shows("Canvas/ScoreObj/100") + Shows("Canvas/ScoreObj/10") + Shows("Canvas/ScoreObj/1");

    public string Pose => H.Get<SpriteRenderer>("Player").Sprite!.Name;

    public float DancerAlpha => H.Get<SpriteRenderer>("Player").Color.A;

    public Vector3 DancerAt => H.Scene.Get("Player").Transform.Position;

    public CanvasGroup Group(string path) => H.Get<CanvasGroup>(path);

    public AudioSource Channel(int n) => System.sources[n];

    public int Count(string clip) => H.Sounds.Count(s => s == clip);

    public string HudHearts => string.Join(",", Enumerable.Range(1, 3).Select(n => Shows("Canvas/StatusObj/Heart" + n) == "heart_full" ? "1" : "0"));

    public int HudStarsLit => Enumerable.Range(1, 5).Count(n => Shows("Canvas/StatusObj/Star" + n) == "star_full");

    public float AppealStarAlpha => H.Get<SpriteRenderer>("Star/Star2").Color.A;

    /// <summary>The screen point over a world point, where the player would touch.</summary>
    public Vector2 At(float x, float y) => H.ScreenOf(new Vector3(x, y, 0f));

    public GameRun Steps(int n)
    {
        H.Frames(n);
        return this;
    }

    public GameRun Seconds(float s)
    {
        H.Seconds(s);
        return this;
    }

    /// <summary>Steps until the condition holds after a step; returns the steps taken, fails after max.</summary>
    public int StepsUntil(Func<bool> condition, int max = 5000) => H.FramesUntil(condition, max);

    /// <summary>A press and a release on a HUD button, one step each, as a player's tap.</summary>
    public GameRun Click(string path)
    {
        H.Click(path);
        return this;
    }

    /// <summary>Every rival and judge on the floor.</summary>
    public List<SceneObject> Obstacles()
    {
        var list = new List<SceneObject>();
        H.Scene.FindAllWithTag("OjamaObject", list);
        return list;
    }

    public SceneObject OnlyObstacle() => Assert.Single(Obstacles());

    public OjamaController Controller(SceneObject o) => o.GetComponent<OjamaController>()!;

    public static Vector2 XY(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>Items that appeared on the floor since the last call.</summary>
    public List<SceneObject> NewItems()
    {
        var found = new List<SceneObject>();
        foreach (var o in H.Scene.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<ItemController>() is not null && seenItems.Add(o))
            {
                found.Add(o);
            }
        }

        return found;
    }

    /// <summary>Runs until the generator brings the next obstacle on; the draws for it are scripted first.</summary>
    public SceneObject NextObstacle(params int[] draws)
    {
        Random.Push(draws);
        var total = Game.ojamaTotalCount;
        StepsUntil(() => Game.ojamaTotalCount > total);
        return Obstacles()[^1];
    }

    /// <summary>Two taps on the dancer, 0.04 s apart.</summary>
    public GameRun DoubleTap()
    {
        var p = At(DancerAt.X, DancerAt.Y);
        H.Tap(p).Tap(p);
        return this;
    }

    public GameRun Catch(ItemKind kind, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Player.CollisionItem(kind);
        }

        return this;
    }

    /// <summary>A rival touch, then the two seconds of blinking run out.</summary>
    public GameRun HitAndRecover()
    {
        Player.CollisionOjama(OjamaKind.Ojama1);
        return Seconds(2.1f);
    }

    public void Dispose() => H.Dispose();
}
