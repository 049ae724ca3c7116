using System.Numerics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Play;
using Floorcraft.Screens.Collection;
using Floorcraft.Screens.Ranking;
using Floorcraft.Screens.Result;
using Floorcraft.Screens.Shared;
using Floorcraft.Screens.Title;
using Floorcraft.Services;
using Floorcraft.App;

namespace Floorcraft.Bench;

/// <summary>
/// Every scene of the game in the state where it works hardest, reached as a player reaches
/// it (a fresh save, a board in memory), then measured frame by frame.
/// </summary>
internal static class SceneRuns
{
    private const int Warmup = 600;
    private const int Frames = 6000;
    private static readonly Vector2 Rest = new(Screen.Width / 2f, Screen.Height / 2f);

    public static void All()
    {
        StartUp();
        Title();
        Play();
        Result();
        MyPage();
        Ranking();
        Collection();
    }

    /// <summary>A first start: no stored id, so the registration dialog opens and waits.</summary>
    private static void StartUp()
    {
        var engine = Open(new MemoryScoreStore(), registered: false);
        engine.Boot(LoadScene.Name, systemObject: false);
        Measure.Frames("start-up (\"Load\"), the registration dialog open", engine, Warmup, Frames, perFrame: () => StillPointer(engine),
            counts: () => engine.Scene.Name == LoadScene.Name);
    }

    /// <summary>The start sequence after the start button, over and over: the scene is opened again once it ends.</summary>
    private static void Title()
    {
        var engine = Open(new MemoryScoreStore(), registered: true);
        engine.Boot(TitleScene.Name, systemObject: true);
        var sinceLoad = 0;
        TitleController? title = null;
        void Drive()
        {
            StillPointer(engine);
            if (title is null || title.SceneObject.IsDestroyed)
            {
                title = engine.Scene.FindComponent<TitleController>();
                sinceLoad = 0;
            }

            sinceLoad++;
            if (sinceLoad == 3)
            {
                engine.Scene.FindComponent<BtnAction>()!.ClickStartBtn();
            }
            else if (title!.ShrinkTime > TitleController.PanelEnd)
            {
                engine.LoadScene(TitleScene.Name);
            }
        }

        Measure.Frames("title, mid start sequence (0 to 3.5 s after the start button)", engine, Warmup, Frames, perFrame: Drive,
            counts: () => title is { isStart: true } t && t.ShrinkTime > 0f && t.ShrinkTime < TitleController.PanelEnd);
    }

    /// <summary>Lv7, a life that never runs out, the couple chasing a moving pointer: a full floor, then a solo dance with a quick step.</summary>
    private static void Play()
    {
        var engine = Open(new MemoryScoreStore(), registered: true);
        engine.Boot("Game", systemObject: true);
        engine.RunFrame(Time.FixedStep);
        var game = engine.Scene.FindComponent<GameController>()!;
        var player = engine.Scene.FindComponent<PlayerController>()!;
        game.gameScore = 600;
        var frame = 0;
        var solo = false;
        long rivals = 0, full = 0, samples = 0;
        void Steer()
        {
            frame++;
            var n = engine.Scene.CountWithTag(GameController.OjamaTag);
            (rivals, full, samples) = (rivals + n, full + (n >= game.ojamaMaxCount ? 1 : 0), samples + 1);
            player.lifePoint = 3;
            game.isGameOver = game.isDuringContinue = game.isConfJudge = false;
            if (solo)
            {
                // Held in the middle of both: neither timer runs out.
                if (!game.isSoloDance)
                {
                    player.starCount = 4;
                    player.EarnStar();
                }

                if (!game.isQuickStep)
                {
                    player.CollisionItem(ItemKind.QuickStep);
                }

                game.soloDanceTime = 1f;
                game.quickStepTime = 0.5f;
            }

            var t = frame * 0.01f;
            engine.Pointer.Feed(new Vector2(375 + MathF.Sin(t) * 250, 667 + MathF.Cos(t * 1.3f) * 400), frame % 40 < 30);
        }

        // A longer warm-up: the floor's reused lists reach their largest size only after a few full floors.
        Measure.Frames("play, Lv7, full floor", engine, Warmup * 5, Frames, perFrame: Steer);
        Console.WriteLine($"    on the floor: {rivals / (double)samples:0.0} rivals and judges on average (at most {game.ojamaMaxCount}), full in {full * 100.0 / samples:0}% of frames; " +
                          $"at the end {engine.Scene.Objects.Count} objects, level {game.gameLevel}, {engine.DrawList.Count} draw items");
        solo = true;
        Measure.Frames("play, Lv7, solo dance with a quick step", engine, Warmup, Frames, perFrame: Steer);
        Console.WriteLine($"    on the floor: {engine.Scene.Objects.Count} objects, solo {game.isSoloDance}, quick step {game.isQuickStep}, {engine.DrawList.Count} draw items");
    }

    /// <summary>The result of a run once its board is drawn (the record fetched, the run counted).</summary>
    private static void Result()
    {
        var store = Board(60);
        var engine = Open(store, registered: true);
        engine.Boot("Pick", systemObject: true);
        engine.RunFrame(Time.FixedStep);
        engine.Scene.FindComponent<SystemController>()!.endScore = 321;
        engine.LoadScene(ScoreScene.Name);
        for (var i = 0; i < 200 && engine.Scene.FindComponent<ScoreController>() is not { isDrawScoreBorad: true }; i++)
        {
            engine.RunFrame(Hz());
        }

        Measure.Frames("result (\"Score\"), its board drawn", engine, Warmup, Frames, perFrame: () => StillPointer(engine));
    }

    private static void MyPage()
    {
        var engine = Open(Board(60), registered: true);
        engine.Boot("MyPage", systemObject: true);
        Measure.Frames("my page, the record and place shown", engine, Warmup, Frames, perFrame: () => StillPointer(engine));
    }

    /// <summary>The top 24 of a larger board, the list scrolled down and up again by the wheel.</summary>
    private static void Ranking()
    {
        var engine = Open(Board(200), registered: true);
        engine.Boot("Ranking", systemObject: true);
        var frame = 0;
        void Scroll() => engine.Pointer.Feed(Rest, false, true, ++frame % 240 < 120 ? -0.5f : 0.5f);
        Measure.Frames("ranking, 24 rows, scrolling", engine, Warmup, Frames, perFrame: Scroll);
        Console.WriteLine($"    rows: {engine.Scene.CountWithTag(RankingController.ScoreObjectTag)}, {engine.DrawList.Count} draw items");
    }

    /// <summary>Page turns back and forth: the next one starts as soon as the last has ended.</summary>
    private static void Collection()
    {
        var engine = Open(new MemoryScoreStore(), registered: true);
        var prefs = new MarivelPlayerPrefs(engine.Services.Save);
        prefs.SaveCharaEncount(1);
        prefs.SaveCharaEncount(5);
        engine.Boot(CollectionScene.Name, systemObject: true);
        engine.RunFrame(Time.FixedStep);
        var book = engine.Scene.FindComponent<CollectionController>()!;
        var buttons = engine.Scene.FindComponent<BtnAction>()!;
        void Turn()
        {
            StillPointer(engine);
            if (book.collecitonStatus == CollectionAnimStatus.non)
            {
                if (book.nowPage == CollectionPage.pageMin)
                {
                    buttons.ClickCollectionNext();
                }
                else
                {
                    buttons.ClickCollectionPre();
                }
            }
        }

        Measure.Frames("collection, mid page turn", engine, Warmup, Frames, perFrame: Turn,
            counts: () => book.collecitonStatus != CollectionAnimStatus.non);
    }

    private static float Hz() => Measure.Hz144;

    private static void StillPointer(Engine engine) => engine.Pointer.Feed(Rest, false);

    /// <summary>A fresh save (with a registered player when asked) and the real scenes on this store.</summary>
    private static Engine Open(MemoryScoreStore store, bool registered)
    {
        var save = KeyValueStore.InMemory();
        if (registered)
        {
            var prefs = new MarivelPlayerPrefs(save);
            prefs.SaveObjectId(store.Add("Player", 480, 5200));
            prefs.SavePlayerName("Player");
            prefs.SaveHighScore1(480);
            prefs.SaveTotalScore(5200);
        }

        var registry = SceneCatalog.Create();
        registry.Add("Pick", static _ => { });
        return new Engine(registry, Wiring.Defaults() with { Scores = store, Save = save, Random = new GameRandom(new SystemRandomSource(7)) });
    }

    /// <summary>A board of n other players with long names and scores of every width.</summary>
    private static MemoryScoreStore Board(int n)
    {
        var store = new MemoryScoreStore();
        for (var i = 0; i < n; i++)
        {
            store.Add("ダンサー" + i + "_WWWWWWWW"[..Math.Min(9, 1 + i % 9)], (i * 7919) % 9999, (i * 104729) % 999999);
        }

        return store;
    }
}
