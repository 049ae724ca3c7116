using System.Numerics;
using Floorcraft.Platform;
using Floorcraft.Play;
using Floorcraft.Services;
using Floorcraft.Tests.Play;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Rivals;

/// <summary>
/// A run of the real "Game" scene with a fresh save store and a scripted random source, stepped one
/// fixed step per frame while counting the steps since the scene started (the generators' clock).
/// Either generator can be left idle so a test sees only the other one's objects.
/// </summary>
public sealed class FloorRun : IDisposable
{
    private readonly HashSet<SceneObject> seenItems = [];
    private readonly List<SceneObject> buffer = [];

    public FloorRun(PlayerKind kind = PlayerKind.Player1, bool rivals = true, bool items = true, IRandomSource? random = null)
    {
        MarivelPlayerPrefs.Store = KeyValueStore.InMemory();
        Run = new GameRun(kind);
        Random = new ScriptedRandom();
        GameRandom.Source = random ?? Random;
        Rivals.Enabled = rivals;
        Items.Enabled = items;
        StepCount = 1; // the scene's first step ran while the run was set up
    }

    public GameRun Run { get; }
    public Harness H => Run.H;
    public ScriptedRandom Random { get; }
    public GameController Game => Run.Game;
    public PlayerController Player => Run.Player;
    public OjamaGenerator Rivals => H.Get<OjamaGenerator>("OjamaGenerator");
    public ItemGenerator Items => H.Get<ItemGenerator>("ItemGenerator");

    /// <summary>Fixed steps run since the scene started.</summary>
    public int StepCount { get; private set; }

    /// <summary>The number of fixed steps after which a timer summed from 0 is first strictly past the limit.</summary>
    public static int FirstStepPast(float limit)
    {
        var t = 0f;
        var n = 0;
        while (t <= limit)
        {
            t += Time.FixedStep;
            n++;
        }

        return n;
    }

    public FloorRun Steps(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            H.Frames(1);
            StepCount++;
        }

        return this;
    }

    public FloorRun Seconds(float s) => Steps((int)MathF.Round(s / Time.FixedStep));

    /// <summary>Steps until the condition holds after a step; returns the steps taken, fails after max.</summary>
    public int StepsUntil(Func<bool> condition, int max = 5000)
    {
        for (var i = 1; i <= max; i++)
        {
            Steps(1);
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"condition not met within {max} steps");
    }

    /// <summary>A press and a release on a HUD button, one step each, as a player's tap.</summary>
    public FloorRun Click(string path)
    {
        var r = H.Get<UIElement>(path).ScreenRect;
        H.Press(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Steps(1);
        H.Release();
        return Steps(1);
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

    /// <summary>Items that appeared on the floor since the last call.</summary>
    public List<SceneObject> NewItems()
    {
        buffer.Clear();
        foreach (var o in H.Scene.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<ItemController>() is not null && seenItems.Add(o))
            {
                buffer.Add(o);
            }
        }

        return [.. buffer];
    }

    /// <summary>Runs until the generator brings the next obstacle on; the draws for it are scripted first.</summary>
    public SceneObject NextObstacle(params int[] draws)
    {
        Random.Push(draws);
        var total = Game.ojamaTotalCount;
        StepsUntil(() => Game.ojamaTotalCount > total);
        SceneObject? newest = null;
        foreach (var o in Obstacles())
        {
            newest = o;
        }

        return newest!;
    }

    public static Vector2 XY(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    public void Dispose() => Run.Dispose();
}
