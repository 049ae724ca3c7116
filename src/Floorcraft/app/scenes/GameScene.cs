using System.Numerics;
using Floorcraft.Platform.Contacts;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Screens.Continue;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The "Game" scene: camera, scrolling floor, the couple with its appeal stars, the play state,
/// the bonus presentation, the HUD and the continue and pause dialogs; the rivals, judges,
/// items and sparkles are in GameScene.Traffic.
/// </summary>
public static partial class GameScene
{
    // The floor bounds (x ±2.2, y ±5.0) fit below the HUD strip with this view (13 units high).
    public const float CameraSize = 6.5f;

    // Four floor pieces 6 units apart; the art is as wide as the view (7.35 units) and repeats every 6 units.
    public const int FloorPieces = 4;
    public const float FloorSpacing = 6.0f;
    public const float FloorScale = 1.0f;

    public const float PlayerRadius = 0.4f;
    public static readonly Vector3 PlayerStart = new(0f, -3f, 0f);

    // Sorting orders: floor below couples below items; canvases over the world, dialogs on top.
    public const int FloorOrder = -10;
    public const int CoupleOrder = 0;
    public const int AppealStarOrder = 1;
    public const int ItemOrder = 5;
    public const int GakkiCanvasOrder = 0;
    public const int BonusCanvasOrder = 1;
    public const int HudCanvasOrder = 2;
    public const int GameOverDialogOrder = 10;
    public const int PauseDialogOrder = 11;
    public const int LeaveDialogOrder = 12;

    private const float HudY = Screen.Height / 2f - 50f;

    // Enough places for the highest score.
    private const int ScorePlaces = 4;

    public static void Build(Scene s)
    {
        // The system object outlives scene loads: an earlier scene built it (or the engine, when play is the first scene).
        var system = s.FindComponent<SystemController>()
            ?? throw new InvalidOperationException("The play scene needs the kept-alive SystemController.");
        var play = new PlayObjects { System = system };
        var b = new SceneBuilder(s);
        play.Camera = b.Camera(CameraSize, Palette.Backdrop).GetComponent<Camera>()!;

        // Floor.
        var floorSprite = Resources.LoadSprite("Game/Floor/floor");
        for (var i = 0; i < FloorPieces; i++)
        {
            var piece = s.Create("Floor" + (i + 1));
            piece.Transform.LocalPosition = new Vector3(0f, -FloorSpacing + i * FloorSpacing, 0f);
            piece.Transform.LocalScale = new Vector3(FloorScale, FloorScale, 1f);
            piece.AddComponent(new SpriteRenderer { Sprite = floorSprite, SortingOrder = FloorOrder });
            piece.AddComponent(new FloorController { play = play });
        }

        // The run's seed is fixed before anything draws from the random source.
        var seed = s.Engine.Services.Random.StartRun();
        play.Recording = s.Create("RunRecording").AddComponent(new RunRecording { play = play, seed = seed });

        // The play state and the bonus presentation.
        play.Game = s.Create("GameController").AddComponent(new GameController { play = play, heartTemplate = HeartTemplate(play) });
        play.Bonus = s.Create("BonusController").AddComponent(new BonusController { play = play });
        s.Create("FocusPause").AddComponent(new FocusPause { play = play });

        // The couple.
        var player = s.Create("Player");
        player.Transform.LocalPosition = PlayerStart;
        player.AddComponent(new SpriteRenderer { SortingOrder = CoupleOrder });
        var radius = system.playerKind == PlayerKind.Player3 ? PlayerRadius / PlayerController.Player3Scale : PlayerRadius;
        player.AddComponent(new CircleCollider2D { Radius = radius });
        play.Player = player.AddComponent(new PlayerController
        {
            play = play,
            spPlayer1_1 = Resources.LoadSprite("Game/Player/player1_1"),
            spPlayer1_2 = Resources.LoadSprite("Game/Player/player1_2"),
            spPlayer1_3 = Resources.LoadSprite("Game/Player/player1_3"),
            spPlayer2_1 = Resources.LoadSprite("Game/Player/player2_1"),
            spPlayer2_2 = Resources.LoadSprite("Game/Player/player2_2"),
            spPlayer2_3 = Resources.LoadSprite("Game/Player/player2_3"),
            spPlayer3_1 = Resources.LoadSprite("Game/Player/player3_1"),
            spPlayer3_2 = Resources.LoadSprite("Game/Player/player3_2"),
            spPlayer3_3 = Resources.LoadSprite("Game/Player/player3_3"),
            spHeart1 = Resources.LoadSprite("Game/HUD/heart_empty"),
            spHeart2 = Resources.LoadSprite("Game/HUD/heart_full"),
            spStar1 = Resources.LoadSprite("Game/HUD/star_empty"),
            spStar2 = Resources.LoadSprite("Game/HUD/star_full"),
        });

        // The appeal stars follow the couple; their group is scaled by the routine, so the
        // stars stand in the group's large local units (x +13.3 puts them over the couple).
        var stars = s.Create("Star");
        stars.Transform.LocalPosition = PlayerStart + PlayerStarController.Offset;
        stars.Transform.LocalScale = PlayerController.StarScaleFirst;
        stars.AddComponent(new PlayerStarController { play = play });
        var starSprite = Resources.LoadSprite("Game/HUD/appeal_star");
        ReadOnlySpan<Vector2> starAt = [new(8f, 12f), new(13.3f, 15f), new(18.6f, 12f)];
        var appealStars = new SpriteRenderer[starAt.Length];
        for (var n = 1; n <= appealStars.Length; n++)
        {
            var star = s.Create("Star" + n, stars);
            star.Transform.LocalPosition = new Vector3(starAt[n - 1], 0f);
            star.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
            appealStars[n - 1] = star.AddComponent(new SpriteRenderer { Sprite = starSprite, SortingOrder = AppealStarOrder, Color = new Color(1f, 1f, 1f, 0f) });
        }

        play.AppealStars = new AppealStars(stars.Transform, appealStars);
        play.Hud = BuildHud(b);
        play.BonusPanels = BuildBonusPanels(b, play);
        play.ContinueDialog = BuildContinueDialog(b, play);
        play.PauseDialog = BuildPauseDialog(b);
        play.LeaveDialog = BuildLeaveDialog(b);
        BuildTraffic(s, play);
    }

    private static GameHud BuildHud(SceneBuilder b)
    {
        var hud = b.Canvas("Canvas", HudCanvasOrder);
        b.Image(hud, "HudBar", "Game/HUD/hud_bar", new(0f, HudY), new(750f, 100f));

        var score = b.Digits(hud, "ScoreObj", new(-278f, HudY), ScorePlaces, new(28f, 38f), 28f);

        var status = b.Group(hud, "StatusObj", new(0f, HudY));
        var hearts = new UIImage[GameLimits.Hearts];
        for (var n = 1; n <= hearts.Length; n++)
        {
            hearts[n - 1] = Ui(b.Image(status, "Heart" + n, "Game/HUD/heart_full", new(-150f + (n - 1) * 44f, 0f), new(42f, 42f)));
        }

        var stars = new UIImage[GameLimits.Stars];
        for (var n = 1; n <= stars.Length; n++)
        {
            stars[n - 1] = Ui(b.Image(status, "Star" + n, "Game/HUD/star_empty", new(-6f + (n - 1) * 40f, 0f), new(38f, 38f)));
        }

        var pause = b.Button(hud, "pause_btn", "Game/UI/pause_btn", new(322f, HudY), new(60f, 60f), a => a.ClickPauseBtn, Control.Back | Control.Pause);
        return new GameHud(hud.GetComponent<CanvasGroup>()!, score, hearts, stars, pause.GetComponent<UIButton>()!);
    }

    private static BonusPanels BuildBonusPanels(SceneBuilder b, PlayObjects play)
    {
        var bonus = b.Canvas("BonusCanvas", BonusCanvasOrder, 0f, false, false);
        var rest = BonusController.RestScale;
        var hidden = new Color(1f, 1f, 1f, 0f);
        var solo = Ui(b.Image(bonus, "ModeSolo", "Game/Bonus/solo", new(0f, 260f), new(320f, 100f)));
        solo.Transform.LocalScale = rest;
        solo.Color = hidden;
        var quick = Ui(b.Image(bonus, "ModeQuick", "Game/quickStepZone", new(0f, 130f), new(320f, 100f)));
        quick.Transform.LocalScale = rest;
        quick.Color = hidden;

        var gakki = b.Canvas("GakkiCanvas", GakkiCanvasOrder, 0f, false, false);
        var taikoAt = new Vector2(-240f, -420f);
        var rappaAt = new Vector2(240f, -420f);
        var taiko = b.Image(gakki, "Taiko", "Game/Bonus/taiko", taikoAt, new(120f, 120f));
        var rappa = b.Image(gakki, "Rappa", "Game/Bonus/rappa", rappaAt, new(120f, 120f));

        // Notes fly out of the drum to the upper right and out of the trumpet to the upper left.
        ReadOnlySpan<Vector3> dirs = [new(0.2f, 1f, 0f), new(0.6f, 0.8f, 0f), new(1f, 0.3f, 0f)];
        var notes = new OnpuController[dirs.Length * 2];
        for (var i = 0; i < dirs.Length; i++)
        {
            var fromTaiko = b.Image(gakki, "Onpu" + (i + 1), "Game/Bonus/onpu", taikoAt + new Vector2(40f, 40f), new(32f, 32f));
            fromTaiko.Tag = BonusController.OnpuTag;
            notes[2 * i] = fromTaiko.AddComponent(new OnpuController { play = play, vDire = dirs[i] });
            var fromRappa = b.Image(gakki, "Onpu" + (i + 4), "Game/Bonus/onpu", rappaAt + new Vector2(-40f, 40f), new(32f, 32f));
            fromRappa.Tag = BonusController.OnpuTag;
            notes[2 * i + 1] = fromRappa.AddComponent(new OnpuController { play = play, vDire = new Vector3(-dirs[i].X, dirs[i].Y, 0f) });
        }

        return new BonusPanels(
            bonus.GetComponent<CanvasGroup>()!, solo, quick, gakki.GetComponent<CanvasGroup>()!, taiko.Transform, rappa.Transform, notes);
    }

    private static ContinueDialog BuildContinueDialog(SceneBuilder b, PlayObjects play)
    {
        var dialog = b.Dialog("GameOverDialogCanvas", GameOverDialogOrder);

        // The panel's art carries its heading and the note on the advertisement, drawn at its own size.
        b.Image(dialog, "panel", "Game/UI/continue_dialog", new(0f, 40f), new(600f, 760f));
        var button = b.Button<BtnScript>(dialog, "continue_btn", "Game/UI/continue_btn", new(0f, -50f), new(400f, 160f), null);
        var adv = button.AddComponent(new AdvBtnAction { play = play });
        button.GetComponent<UIButton>()!.OnClick = adv.ClickContinueBtn;
        var countdown = b.Image(button, "number_img", "Common/Number/" + GameLimits.ContinueSeconds, new(126f, 0f), new(54f, 74f));

        // Declining ends the run as the countdown's end would; Esc stays with the pause toggle's rule and does nothing here.
        b.Button(dialog, "decline_btn", "Game/UI/decline_btn", new(0f, -220f), new(300f, 90f), a => a.ClickDeclineBtn);
        return new ContinueDialog(dialog.GetComponent<CanvasGroup>()!, button.Transform, Ui(countdown));
    }

    private static CanvasGroup BuildPauseDialog(SceneBuilder b)
    {
        var dialog = b.Dialog("PauseDialogCanvas", PauseDialogOrder);
        b.Image(dialog, "panel", "Game/UI/pause_dialog", new(0f, 40f), new(600f, 760f)); // its art carries the heading
        b.Button(dialog, "resume_btn", "Game/UI/resume_btn", new(0f, 100f), new(360f, 108f), a => a.ClickPauseBtn, Control.Back | Control.Pause);
        b.Button(dialog, "leave_btn", "Game/UI/leave_btn", new(0f, -40f), new(360f, 108f), a => a.ClickLeaveBtn);

        // The score so far can be shared while the run is paused.
        b.Button(dialog, "share_btn", "Score/share_btn", new(0f, -190f), new(270f, 99f), a => a.ClickShareBtn);
        return dialog.GetComponent<CanvasGroup>()!;
    }

    private static CanvasGroup BuildLeaveDialog(SceneBuilder b)
    {
        // Over the pause dialog; its backdrop keeps the pause dialog's buttons (and their keys) out of reach.
        var dialog = b.Dialog("LeaveDialogCanvas", LeaveDialogOrder);
        b.Image(dialog, "panel", "Game/UI/leave_dialog", Vector2.Zero, new(600f, 480f)); // its art carries the question
        b.Button(dialog, "cancel_btn", "Common/cancel_btn", new(-128f, -145f), new(224f, 82f), a => a.ClickLeaveCancelBtn, Control.Back);
        b.Button(dialog, "leave_yes_btn", "Game/UI/leave_yes_btn", new(128f, -145f), new(239f, 82f), a => a.ClickLeaveYesBtn);
        return dialog.GetComponent<CanvasGroup>()!;
    }

    private static UIImage Ui(SceneObject image) => image.GetComponent<UIImage>()!;
}
