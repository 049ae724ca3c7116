using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;

namespace Floorcraft.Play;

/// <summary>The dancer's state: normal, hit recently (contacts ignored), or performing an appeal.</summary>
public enum PlayerStatus
{
    Normal = 0,
    Invincible = 1,
    Appeal = 2,
}

/// <summary>The dancer's mode; the quick step is held by the play state instead.</summary>
public enum DanceMode
{
    Normal = 0,
    SoroStep = 1,
    QuickStep = 2,
}

/// <summary>
/// The player's couple, once per frame: taps to a target point and a double tap to an appeal,
/// walking inside the floor, the appeal routine that earns stars, blinking after a hit, the
/// HUD hearts and stars. Rivals and items report their touches through CollisionOjama and
/// CollisionItem.
/// </summary>
public sealed class PlayerController : SceneComponent
{
    private const float DoubleTapWindow = 0.3f;
    private const float WalkSpeed = 0.5f * 6f; // units per second
    private const float StandDistance = 0.05f;
    private const float SteerReach = 0.5f; // how far ahead keys and the pad put the target, in units
    private const float BoundX = 2.2f;
    private const float BoundY = 5.0f;
    private const float InvincibleLength = 2.0f;
    private const float BlinkRate = 10f;
    public const float Player3Scale = 0.35f;

    /// <summary>The appeal routine's time windows for one level (each from excluded to included).</summary>
    private readonly record struct AppealWindows(
        float aTo, float bFrom, float bTo, float cFrom, float cTo, float dFrom, float dTo, float eFrom, float eTo, float endAfter);

    // A: pose 2. B: stars at 0.06, pose 3. C: stars off, pose 1. D: pose 2. E: stars at 0.08, pose 3. F: the end.
    private static readonly AppealWindows[] AppealTable =
    [
        //  A to   B from B to   C from C to   D from D to   E from E to   F after
        new(0.40f, 0.40f, 0.80f, 0.80f, 1.20f, 1.20f, 1.60f, 1.60f, 2.00f, 2.20f), // Lv1
        new(0.38f, 0.36f, 0.76f, 0.70f, 1.14f, 1.10f, 1.52f, 1.50f, 1.90f, 2.08f), // Lv2
        new(0.36f, 0.32f, 0.72f, 0.60f, 1.08f, 1.00f, 1.44f, 1.40f, 1.80f, 1.96f), // Lv3
        new(0.34f, 0.28f, 0.68f, 0.50f, 1.02f, 0.90f, 1.36f, 1.30f, 1.70f, 1.84f), // Lv4
        new(0.32f, 0.24f, 0.64f, 0.40f, 0.96f, 0.80f, 1.28f, 1.20f, 1.60f, 1.72f), // Lv5
        new(0.30f, 0.20f, 0.60f, 0.30f, 0.90f, 0.70f, 1.20f, 1.10f, 1.50f, 1.60f), // Lv6
        new(0.28f, 0.16f, 0.56f, 0.20f, 0.84f, 0.60f, 1.12f, 1.00f, 1.40f, 1.48f), // Lv7
    ];

    public static readonly Vector3 StarScaleFirst = new(0.06f, 0.06f, 1f);
    private static readonly Vector3 StarScaleSecond = new(0.08f, 0.08f, 1f);
    private static readonly Color Shown = new(1f, 1f, 1f, 1f);
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);
    private static readonly Color SteadyInvincible = new(1f, 1f, 1f, 0.5f); // with reduced flashing

    public PlayObjects play = null!;
    private GameController gameController = null!;
    private SystemController systemController = null!;
    public BonusController bonusController = null!;
    public int lifePoint;
    public int starCount;
    public float appealTime;
    public float invincibleTime;
    public PlayerStatus status;
    public DanceMode danceMode;
    public Sprite? spPlayer1_1;
    public Sprite? spPlayer1_2;
    public Sprite? spPlayer1_3;
    public Sprite? spPlayer2_1;
    public Sprite? spPlayer2_2;
    public Sprite? spPlayer2_3;
    public Sprite? spPlayer3_1;
    public Sprite? spPlayer3_2;
    public Sprite? spPlayer3_3;
    public Sprite? spHeart1;
    public Sprite? spHeart2;
    public Sprite? spStar1;
    public Sprite? spStar2;
    public SpriteRenderer spRenderer = null!;
    public Vector2 targetPos;
    private bool isDoubleTapStart;
    private float doubleTapTime;

    // Resolved once at start.
    private Camera mainCamera = null!;
    private Transform starGroup = null!;
    private SpriteRenderer[] appealStars = [];
    private GameHud hud = null!;

    public override void Start()
    {
        gameController = play.Game;
        systemController = play.System;
        bonusController = play.Bonus;
        appealTime = 0f;
        lifePoint = GameLimits.Hearts;
        starCount = 0;
        status = PlayerStatus.Normal;
        danceMode = DanceMode.Normal;
        spRenderer = SceneObject.GetComponent<SpriteRenderer>()!;
        spRenderer.Sprite = Pose(1);
        if (systemController.playerKind == PlayerKind.Player3)
        {
            Transform.LocalScale = new Vector3(Player3Scale, Player3Scale, 1f);
        }

        targetPos = Position2();

        mainCamera = play.Camera;
        starGroup = play.AppealStars.Group;
        appealStars = play.AppealStars.Stars;
        hud = play.Hud;
    }

    public override void Frame()
    {
        var dt = Time.DeltaTime;

        // 1. HUD hearts, also while paused.
        for (var n = 1; n <= hud.Hearts.Length; n++)
        {
            hud.Hearts[n - 1].Sprite = n <= lifePoint ? spHeart2 : spHeart1;
        }

        // 2. Paused: nothing else moves or counts.
        if (gameController.isPause)
        {
            return;
        }

        // 3. Input: a press sets the target, a second press inside the window is a double tap.
        //    Space or the pad's A is a double tap of its own; keys and the pad steer the target.
        if (Controls.WentDown(Control.Appeal) && !gameController.isPauseChattering)
        {
            DoubleTap();
        }
        else if (isDoubleTapStart)
        {
            doubleTapTime += dt;
            if (doubleTapTime >= DoubleTapWindow)
            {
                isDoubleTapStart = false;
                doubleTapTime = 0f;
            }
            else if (Pointer.WentDown && !gameController.isPauseChattering)
            {
                DoubleTap();
            }
        }
        else if (Pointer.IsHeld && !gameController.isPauseChattering)
        {
            isDoubleTapStart = true;
            doubleTapTime = 0f;
            if (status != PlayerStatus.Appeal)
            {
                var world = mainCamera.ScreenToWorld(Pointer.Position);
                targetPos = new Vector2(world.X, world.Y);
            }
        }
        else if (Controls.Steer != Vector2.Zero && status != PlayerStatus.Appeal && !gameController.isPauseChattering)
        {
            // A point just ahead, so the couple walks at its walking speed while the key is held.
            targetPos = Position2() + Controls.Steer * SteerReach;
        }
        else
        {
            targetPos = Position2();
        }

        // 4. Walk.
        Move();

        // 5. Floor bounds: only the first test that holds applies.
        var p = Transform.Position;
        if (p.X >= BoundX)
        {
            Transform.Position = new Vector3(BoundX, p.Y, p.Z);
        }
        else if (p.X <= -BoundX)
        {
            Transform.Position = new Vector3(-BoundX, p.Y, p.Z);
        }
        else if (p.Y >= BoundY)
        {
            Transform.Position = new Vector3(p.X, BoundY, p.Z);
        }
        else if (p.Y <= -BoundY)
        {
            Transform.Position = new Vector3(p.X, -BoundY, p.Z);
        }

        // 6. Appeal clock.
        if (status == PlayerStatus.Appeal && danceMode == DanceMode.Normal)
        {
            appealTime += dt;
        }

        // 7. Appeal routine. The windows act only during an appeal, so the rest pose stays at every level.
        if (status == PlayerStatus.Appeal)
        {
            var a = appealTime;
            var w = AppealTable[(int)gameController.gameLevel];

            // First chain.
            if (a > 0f && a <= w.aTo)
            {
                spRenderer.Sprite = Pose(2);
            }
            else if (a > w.bFrom && a <= w.bTo)
            {
                starGroup.LocalScale = StarScaleFirst;
                SetAppealStars(Shown);
                spRenderer.Sprite = Pose(3);
            }
            else if (a > w.cFrom && a <= w.cTo)
            {
                SetAppealStars(Hidden);
                spRenderer.Sprite = Pose(1);
            }

            // Second chain, last: its pose is the one shown.
            if (a > w.dFrom && a <= w.dTo)
            {
                spRenderer.Sprite = Pose(2);
            }
            else if (a > w.eFrom && a <= w.eTo)
            {
                starGroup.LocalScale = StarScaleSecond;
                SetAppealStars(Shown);
                spRenderer.Sprite = Pose(3);
            }
            else if (a > w.endAfter)
            {
                EndAppeal();
            }
        }

        // 8. Invincibility blinking. The clock also runs out a blink whose status was reset
        // early (a heart that completes the fifth star sets Normal), or it would blink for good.
        if (status == PlayerStatus.Invincible || invincibleTime > 0f)
        {
            invincibleTime += dt;
        }

        if (invincibleTime > 0f && invincibleTime <= InvincibleLength)
        {
            spRenderer.Color = Services.Preferences.ReducedFlashing
                ? SteadyInvincible
                : new Color(1f, 1f, 1f, MathF.Abs(MathF.Sin(BlinkRate * Time.Elapsed)));
        }
        else if (invincibleTime > InvincibleLength)
        {
            invincibleTime = 0f;
            status = PlayerStatus.Normal;
            spRenderer.Color = Color.White;
        }
    }

    /// <summary>A double tap (or its key): an appeal starts from the rest state and the couple stops.</summary>
    private void DoubleTap()
    {
        Log.Info("double tap");
        if (status == PlayerStatus.Normal && danceMode == DanceMode.Normal)
        {
            status = PlayerStatus.Appeal;
            targetPos = Position2();
        }

        isDoubleTapStart = false;
        doubleTapTime = 0f;
    }

    /// <summary>One step of walking towards targetPos at 3 units per second; within 0.05 the dancer stands.</summary>
    public void Move()
    {
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        if (Vector3.Distance(new Vector3(targetPos, 0f), p) > StandDistance)
        {
            var step = Vector2.Normalize(targetPos - here) * Time.DeltaTime * WalkSpeed;
            Transform.Position = new Vector3(here + step, 0f);
        }
    }

    /// <summary>A rival couple or a judge touched the dancer.</summary>
    public void CollisionOjama(OjamaKind ojamaKind)
    {
        // 1. Invincible: ignored, judges too.
        if (status == PlayerStatus.Invincible)
        {
            return;
        }

        // 2. The appeal stars go out.
        SetAppealStars(Hidden);

        // 3. A judge ends the run.
        if (ojamaKind is OjamaKind.JudgeR or OjamaKind.JudgeL)
        {
            gameController.TouchJudge();
            return;
        }

        // 4. A rival costs a heart; a running appeal is lost.
        lifePoint -= 1;
        status = PlayerStatus.Invincible;
        spRenderer.Color = Hidden;
        spRenderer.Sprite = Pose(1);
        appealTime = 0f;
        targetPos = Position2();
        systemController.PlaySe_Wrong();
        if (lifePoint <= 0)
        {
            gameController.LoseLastHeart();
        }
    }

    /// <summary>An item touched the dancer (the item has already gone).</summary>
    public void CollisionItem(ItemKind itemKind)
    {
        switch (itemKind)
        {
            case ItemKind.Heart:
                Instantiate(gameController.heartTemplate!, hud.Canvas);
                systemController.PlaySe_Get();
                break;
            case ItemKind.Onpu1:
                gameController.gameScore += 3;
                systemController.PlaySe_Get();
                break;
            case ItemKind.Onpu2:
                gameController.gameScore += 1;
                systemController.PlaySe_Get();
                break;
            case ItemKind.QuickStep:
                gameController.isQuickStep = true;
                systemController.PlaySe_Quick();
                bonusController.isQuickTextTime = true;
                bonusController.BonusCanvasEnable();
                break;
        }

        if (gameController.gameScore > GameLimits.ScoreMax)
        {
            gameController.gameScore = GameLimits.ScoreMax;
        }
    }

    public DanceMode GetDanceMode() => danceMode;

    /// <summary>One more star on the HUD; the fifth starts the solo dance (and returns true).</summary>
    public bool EarnStar()
    {
        starCount += 1;
        for (var n = 1; n <= hud.Stars.Length; n++)
        {
            hud.Stars[n - 1].Sprite = n <= starCount ? spStar2 : spStar1;
        }

        if (starCount != GameLimits.Stars)
        {
            systemController.PlaySe_Hans2();
            return false;
        }

        danceMode = DanceMode.SoroStep;
        gameController.isSoloDance = true;
        bonusController.isSoloTextTime = true;
        bonusController.BonusCanvasEnable();
        bonusController.GakkiCanvasEnable();
        systemController.PlaySe_Hans1();
        systemController.PlaySe_Solo();
        return true;
    }

    /// <summary>The couple back at rest: pose 1, the appeal stars out, no appeal running.</summary>
    public void StandAtRest()
    {
        SetAppealStars(Hidden);
        spRenderer.Sprite = Pose(1);
        status = PlayerStatus.Normal;
        appealTime = 0f;
    }

    // End of the routine: back at rest with one star more.
    private void EndAppeal()
    {
        StandAtRest();
        EarnStar();
    }

    private void SetAppealStars(Color c)
    {
        for (var i = 0; i < appealStars.Length; i++)
        {
            appealStars[i].Color = c;
        }
    }

    /// <summary>The sprite of the chosen couple in pose 1, 2 or 3.</summary>
    private Sprite? Pose(int pose) => (systemController.playerKind, pose) switch
    {
        (PlayerKind.Player1, 1) => spPlayer1_1,
        (PlayerKind.Player1, 2) => spPlayer1_2,
        (PlayerKind.Player1, _) => spPlayer1_3,
        (PlayerKind.Player2, 1) => spPlayer2_1,
        (PlayerKind.Player2, 2) => spPlayer2_2,
        (PlayerKind.Player2, _) => spPlayer2_3,
        (_, 1) => spPlayer3_1,
        (_, 2) => spPlayer3_2,
        _ => spPlayer3_3,
    };

    private Vector2 Position2()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
