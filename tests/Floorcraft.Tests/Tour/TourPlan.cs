using System.Globalization;
using System.Numerics;
using System.Text;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// The run of the tour, planned headless with the real window's seed and frame time: from the title's
/// start button into the rivals until the last heart is gone, a tap on continue, our advertisement
/// played to its close button and closed, into the rivals again until the result scene loads.
/// Every input and every sound is kept by its frame counted from the start tap, so the real run
/// can replay it from any moment.
/// </summary>
public sealed class TourPlan
{
    public const string FrameTimeText = "0.0166667";

    /// <summary>The game's clock adds the frame time as a float to a double.</summary>
    public static readonly double FrameTime = float.Parse(FrameTimeText, CultureInfo.InvariantCulture);

    private const int MaxFrames = 150 * 60;

    private TourPlan(int seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>The inputs: frame (0 = the start tap) and the script command.</summary>
    public List<(int Frame, string Command)> Inputs { get; } = [];

    /// <summary>The sounds started: frame and clip name.</summary>
    public List<(int Frame, string Clip)> Sounds { get; } = [];

    /// <summary>Frames of the moments the tour photographs or checks.</summary>
    public int GameStarts { get; private set; }
    public int FirstGameOver { get; private set; }
    public int ContinueTap { get; private set; }
    public int AdCloseShown { get; private set; }
    public int AdClosed { get; private set; }
    public int ResultLoads { get; private set; }
    public int EndScore { get; private set; }

    /// <summary>The first seed from 1 to 20 whose run ends by losing hearts twice (never at a judge).</summary>
    public static TourPlan Find(int startFrame)
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            if (TryPlan(seed, startFrame) is { } plan)
            {
                return plan;
            }
        }

        throw new Xunit.Sdk.XunitException("no seed from 1 to 20 lost its hearts to rivals twice; the last: " + Why);
    }

    /// <summary>The script's time of a frame, counted from the start tap made at frame startFrame of the real run: mid-frame, so rounding cannot move it.</summary>
    public static string TimeOf(int startFrame, int frame) =>
        ((startFrame + frame - 0.5) * FrameTime).ToString("0.00000", CultureInfo.InvariantCulture);

    private static TourPlan? TryPlan(int seed, int startFrame)
    {
        using var h = new Harness(SceneCatalog.Create(), new SystemRandomSource(seed)) { FrameTime = (float)FrameTime };
        var plan = new TourPlan(seed);
        var frame = 0;
        h.Engine.SoundStarted += s => plan.Sounds.Add((frame, s.Clip?.Name ?? "?"));
        h.Boot(TitleScene.Name);

        // The title waits until the moment of the real run's tap, so the game's clock agrees too.
        h.Frames(startFrame);
        plan.Sounds.Clear();
        var pointer = new Vector2(-1, -1);
        var held = false;

        void Input(string command) => plan.Inputs.Add((frame, command));

        void Step()
        {
            h.Frames(1);
            frame++;
        }

        void Tap((float X, float Y) at)
        {
            Input($"move {TourLayout.Move(at)}");
            h.MovePointer(new Vector2(at.X, Screen.Height - at.Y)).Press();
            Input("down");
            Step();
            h.Release();
            Input("up");
            Step();
            pointer = new Vector2(at.X, at.Y);
        }

        Tap((TitleScene.StartAt.X, TitleScene.StartAt.Y));
        while (frame < 210)
        {
            Step();
        }

        Tap((TitleScene.GameStartAt.X, TitleScene.GameStartAt.Y));
        while (h.Scene.Name != "Game" && frame < 600)
        {
            Step();
        }

        if (h.Scene.Name != "Game")
        {
            throw new Xunit.Sdk.XunitException("the title's game-start button did not open the play scene");
        }

        plan.GameStarts = frame;
        var player = h.Scene.Get("Player");
        var dancer = player.GetComponent<PlayerController>()!;
        var game = h.Scene.FindComponent<GameController>()!;
        var rivals = new List<SceneObject>();
        var continued = false;

        while (frame < MaxFrames)
        {
            if (h.Scene.Name == ScoreScene.Name)
            {
                plan.ResultLoads = frame;
                plan.EndScore = h.Scene.FindComponent<SystemController>()!.endScore;
                return plan;
            }

            if (game.isConfJudge)
            {
                Why = $"seed {seed}: a judge at frame {frame}";
                return null;
            }

            if (h.Scene.FindComponent<AdOverlay>() is { IsShowing: true } ad)
            {
                if (ad.PlayedSeconds >= AdPlayer.DefaultLength + 0.5f)
                {
                    var close = h.Scene.Objects.First(o => o.Path.StartsWith(AdOverlay.CanvasName + "/", StringComparison.Ordinal) && o.Name == "close_btn");
                    var r = close.GetComponent<UIElement>()!.ScreenRect;
                    plan.AdCloseShown = frame;
                    Tap((MathF.Round(r.X + r.Width / 2f), MathF.Round(Screen.Height - (r.Y + r.Height / 2f))));
                    plan.AdClosed = frame;
                    continue;
                }

                Step();
                continue;
            }

            if (game.isGameOver)
            {
                if (held)
                {
                    h.Release();
                    Input("up");
                    held = false;
                }

                if (!continued && game.isDuringContinue && game.gameOverTime > 1f)
                {
                    plan.FirstGameOver = frame - (int)MathF.Round(game.gameOverTime / (float)FrameTime);
                    var r = h.Get<UIElement>("GameOverDialogCanvas/continue_btn").ScreenRect;
                    plan.ContinueTap = frame;
                    Tap((MathF.Round(r.X + r.Width / 2f), MathF.Round(Screen.Height - (r.Y + r.Height / 2f))));
                    continued = true;
                    continue;
                }

                Step();
                continue;
            }

            // Into the nearest rival couple, clear of the judges.
            h.Scene.FindAllWithTag("OjamaObject", rivals);
            var me = player.Transform.Position;
            var aim = rivals.Where(o => !o.Name.StartsWith("Judge", StringComparison.Ordinal) && o.Transform.Position.Y < 4.5f)
                .Select(o => (Vector3?)o.Transform.Position).MinBy(p => Vector3.DistanceSquared(me, p!.Value));
            if (aim is { } a)
            {
                var screen = h.ScreenOf(new Vector3(Math.Clamp(a.X, -2.2f, 2.2f), Math.Clamp(a.Y, -5f, 4.5f), 0));
                var next = new Vector2(MathF.Round(screen.X), MathF.Round(Screen.Height - screen.Y));
                if (next != pointer)
                {
                    pointer = next;
                    Input($"move {TourLayout.Move((next.X, next.Y))}");
                }

                if (!held)
                {
                    held = true;
                    Input("down");
                }

                h.MovePointer(new Vector2(pointer.X, Screen.Height - pointer.Y)).Press();
            }

            Step();
        }

        Why = $"seed {seed}: still playing at frame {frame}: scene {h.Scene.Name}, over {game.isGameOver}, during {game.isDuringContinue}, continued {continued}, life {dancer.lifePoint}, pause {game.isPause}, ad {h.Scene.FindComponent<AdOverlay>()?.IsShowing}, inputs {plan.Inputs.Count}";
        return null;
    }

    /// <summary>Why the last seed tried gave no plan.</summary>
    public static string Why { get; private set; } = "";

    public override string ToString()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"seed {Seed}: play from frame {GameStarts}, hearts gone at {FirstGameOver}, continue at {ContinueTap}, ");
        b.Append(CultureInfo.InvariantCulture, $"ad closed at {AdClosed}, result at {ResultLoads}, score {EndScore}");
        return b.ToString();
    }
}
