using System.Globalization;
using System.Numerics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Replay;

/// <summary>What the continue dialog gets in a scripted run.</summary>
public enum ContinuePlan
{
    /// <summary>The countdown runs out.</summary>
    Wait,

    /// <summary>Continue, and the advertisement is watched and closed.</summary>
    Watch,

    /// <summary>Continue, and the advertisement is skipped.</summary>
    Skip,
}

/// <summary>One frame of a run as a player sees it: the score, level, hearts, the rivals where they stand, the scene.</summary>
public readonly record struct RunState(int Score, int Level, int Hearts, bool Paused, bool Solo, string Rivals, string Scene);

/// <summary>
/// A run of the real play scene from the title's hand-over to its end, played by a script that
/// wanders the floor, appeals now and then and answers the continue dialog by its plan; the
/// state is taken after every frame.
/// </summary>
internal sealed class ScriptedRun
{
    private const string ContinueButton = "GameOverDialogCanvas/continue_btn";
    private const string Advert = "AdCanvas";

    public List<RunState> States { get; } = [];

    public bool UsedContinue { get; private set; }
    public bool ReachedSolo { get; private set; }
    public bool EndedByJudge { get; private set; }

    /// <summary>The data folder the run's replay was kept in.</summary>
    public string DataDir { get; private set; } = "";

    /// <summary>The game's scenes, an empty one to hand over from, and a stub result screen.</summary>
    public static SceneRegistry Registry()
    {
        var registry = SceneCatalog.Create();
        registry.Add("Pick", static _ => { });
        registry.Add(SceneNames.Score, static s => s.Create("ScoreStub"));
        return registry;
    }

    public static ScriptedRun Play(Harness h, PlayerKind couple, ContinuePlan plan, float frameTime, int maxFrames)
    {
        var run = new ScriptedRun { DataDir = h.DataDir };
        h.FrameTime = frameTime;
        h.Boot("Pick");
        h.Frames(1);
        h.Get<SystemController>("SystemController").playerKind = couple;
        h.Engine.LoadScene(SceneNames.Game);
        h.Frames(1);
        var scene = h.Scene;
        var game = h.Get<GameController>("GameController");
        var player = h.Get<PlayerController>("Player");
        var advertAt = -1;
        var perSecond = (int)MathF.Round(1f / frameTime);
        // Before the play scene's first frame.
        run.States.Add(Take(h.Engine, scene, game, player));
        for (var f = 1; f < maxFrames && h.Scene == scene; f++)
        {
            var dialogOpen = game.isGameOver && game.isDuringContinue && game.CanContinue;
            if (dialogOpen && plan != ContinuePlan.Wait && advertAt < 0 && game.gameOverTime > 1f)
            {
                Press(h, ContinueButton);
                advertAt = f;
            }
            else if (advertAt >= 0 && f == advertAt + 1)
            {
                h.Release();
            }
            else if (advertAt >= 0 && scene.Find(Advert) is not null)
            {
                var button = plan == ContinuePlan.Watch ? "close_btn" : "skip_btn";
                var wait = plan == ContinuePlan.Watch ? 6.3f : 3.3f;
                if (f == advertAt + (int)(wait * perSecond))
                {
                    Press(h, Advert + "/" + button);
                }
                else if (f == advertAt + (int)(wait * perSecond) + 1)
                {
                    h.Release();
                }
            }
            else
            {
                Wander(h, player, f, perSecond);
            }

            h.Frames(1);
            run.UsedContinue |= game.isContinue;
            run.ReachedSolo |= game.isSoloDance;
            run.EndedByJudge |= game.isConfJudge;
            run.States.Add(Take(h.Engine, scene, game, player));
        }

        return run;
    }

    /// <summary>The state after a frame; the play scene's objects are read even after the result screen took over.</summary>
    public static RunState Take(Engine engine, Scene play, GameController game, PlayerController player)
    {
        var rivals = new List<SceneObject>();
        play.FindAllWithTag(GameController.OjamaTag, rivals);
        var where = string.Join(";", rivals.Where(r => !r.IsDestroyed).Select(r =>
            string.Create(CultureInfo.InvariantCulture, $"{r.Name}@{BitConverter.SingleToInt32Bits(r.Transform.Position.X):x8},{BitConverter.SingleToInt32Bits(r.Transform.Position.Y):x8}")));
        return new RunState(game.gameScore, (int)game.gameLevel + 1, player.lifePoint, game.isPause, game.isSoloDance, where, engine.Scene.Name);
    }

    // Turns every two thirds of a second; every five seconds two quick taps on the couple ask for an appeal.
    private static void Wander(Harness h, PlayerController player, int f, int perSecond)
    {
        var turn = f / (perSecond * 2 / 3);
        var angle = turn * 2.4f;
        h.Steer(turn % 5 == 4 ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        var beat = f % (perSecond * 5);
        if (beat is 0 or 2)
        {
            var p = player.Transform.Position;
            h.Press(h.ScreenOf(new Vector3(p.X, p.Y, 0f)));
        }
        else if (beat is 1 or 3)
        {
            h.Release();
        }
    }

    private static void Press(Harness h, string path)
    {
        var r = h.Get<Floorcraft.Platform.UI.UIElement>(path).ScreenRect;
        h.Press(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }
}
