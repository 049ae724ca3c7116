using Floorcraft.Platform.Runtime;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;

namespace Floorcraft.Play;

/// <summary>The levels of a run; the value indexes the level table.</summary>
public enum GameLevel
{
    Lv1 = 0,
    Lv2 = 1,
    Lv3 = 2,
    Lv4 = 3,
    Lv5 = 4,
    Lv6 = 5,
    Lv7 = 6,
}

/// <summary>One row of the level table: the score that reaches the level and its tuning.</summary>
public readonly record struct GameLevelParam(int score, float gravityAmp, int ojamaMaxCount, float ojamaSpan);

/// <summary>Why a run ends on the result screen.</summary>
public enum RunEnd
{
    /// <summary>The couple touched a judge.</summary>
    Judge,

    /// <summary>The last heart was lost again after the run's one continue.</summary>
    ContinueSpent,

    /// <summary>The continue dialog counted down without a press.</summary>
    CountdownOver,

    /// <summary>The player declined the continue dialog ("no thanks").</summary>
    Declined,

    /// <summary>The player left a paused run, after the question.</summary>
    Left,

    /// <summary>The continue advertisement was skipped, failed or could not be shown.</summary>
    AdvertNotWatched,
}

/// <summary>
/// The state of one run: level and tuning by score, the bonus-mode timers, the end of the
/// run and the continue dialog with its countdown, and the score on the HUD. The run's rules
/// that set several flags together (pause, resume, the last heart, the judge, the continue and
/// the end of the run) are its methods, which the couple, the pause buttons and the
/// advertisement call; the flags stay public for the play objects that read them.
/// </summary>
public sealed class GameController : SceneComponent
{
    private const float QuickStepBoost = 0.05f;
    private const float QuickStepLength = 20.0f;
    private const float SoloDanceLength = 15.0f;
    private const float SoloDanceLengthPlayer3 = 18.0f;

    /// <summary>The tag of every rival and judge on the floor.</summary>
    public const string OjamaTag = "OjamaObject";

    public float gravityAmp;
    public float quickStepTime;
    public float soloDanceTime;
    public float gameOverTime;
    public float gameOverAnimTime;
    public Template? heartTemplate;
    public PlayObjects play = null!;
    private PlayerController playerController = null!;
    private SystemController systemController = null!;
    private BonusController bonusController = null!;
    public bool isPause;
    public bool isQuickStep;
    public bool isSoloDance;
    public bool isPauseChattering;
    public bool isGameOver;
    public bool isDuringContinue;
    public bool isContinue;
    public bool isConfJudge;
    public int gameScore;
    public int ojamaCount;
    public int ojamaTotalCount;
    public int ojamaMaxCount = 5;
    public float ojamaSpan = 4.0f;
    public GameLevel gameLevel;
    private GameLevelParam[] gameLevelParams = [];

    private GameHud hud = null!;
    private ContinueDialog dialog = null!;
    private readonly List<SceneObject> ojamaBuffer = new(32);

    // The end of the run is acted on once, even if the load waits for the end of the frame.
    private bool isResultRequested;

    public override void Start()
    {
        gameLevelParams =
        [
            //  reached at  gravityAmp  ojamaMaxCount  ojamaSpan
            new(0,          0.03f,      5,             3.5f), // Lv1
            new(10,         0.04f,      6,             3.0f), // Lv2
            new(20,         0.05f,      7,             2.5f), // Lv3
            new(50,         0.06f,      7,             2.0f), // Lv4
            new(100,        0.07f,      8,             1.5f), // Lv5
            new(300,        0.08f,      8,             1.0f), // Lv6
            new(500,        0.09f,      9,             0.8f), // Lv7
        ];

        quickStepTime = 0f;
        soloDanceTime = 0f;
        gameOverTime = 0f;
        gameScore = 0;
        ojamaCount = 0;
        gameLevel = GameLevel.Lv1;
        isPause = false;
        isQuickStep = false;
        isSoloDance = false;
        isPauseChattering = false;
        var row = gameLevelParams[(int)GameLevel.Lv1];
        gravityAmp = row.gravityAmp * 0.5f;
        ojamaMaxCount = row.ojamaMaxCount;
        ojamaSpan = row.ojamaSpan;

        playerController = play.Player;
        systemController = play.System;
        bonusController = play.Bonus;
        hud = play.Hud;
        dialog = play.ContinueDialog;

        systemController.PlayBgm_2();
    }

    public override void FixedStep()
    {
        var dt = Time.DeltaTime;

        // 1. Level raise: at most one level per step.
        if (gameLevel < GameLevel.Lv7 && gameScore >= gameLevelParams[(int)gameLevel + 1].score)
        {
            gameLevel++;
            systemController.PlaySe_Decide();
        }

        // 2. Tuning refresh. The table's amounts are per 1/60 s and the scroll runs at half of them (× 0.5);
        //    × (dt × 60) turns that into this step's share, so the scroll is base × 30 units a second
        //    whatever the step length.
        var row = gameLevelParams[(int)gameLevel];
        gravityAmp = row.gravityAmp * 0.5f * (dt * 60f);
        ojamaMaxCount = row.ojamaMaxCount;
        ojamaSpan = row.ojamaSpan;

        // 3. Quick step (its timer runs also while paused).
        if (isQuickStep)
        {
            gravityAmp = (row.gravityAmp + QuickStepBoost) * 0.5f * (dt * 60f);
            quickStepTime += dt;
            if (quickStepTime > QuickStepLength)
            {
                quickStepTime = 0f;
                isQuickStep = false;
                gravityAmp = row.gravityAmp * 0.5f * (dt * 60f);
                bonusController.BonusCanvasDisenable();
            }
        }

        // 4. Solo dance: the floor is cleared on every step of it.
        if (isSoloDance)
        {
            soloDanceTime += dt;
            ClearFloor();
            var limit = systemController.playerKind == PlayerKind.Player3 ? SoloDanceLengthPlayer3 : SoloDanceLength;
            if (soloDanceTime > limit)
            {
                soloDanceTime = 0f;
                isSoloDance = false;
                playerController.danceMode = DanceMode.Normal;
                bonusController.isSoloTextTime = false;
                bonusController.BonusCanvasDisenable();
                bonusController.GakkiCanvasDisenable();
                playerController.starCount = 0;
                for (var i = 0; i < hud.Stars.Length; i++)
                {
                    hud.Stars[i].Sprite = playerController.spStar1;
                }
            }
        }

        // 5. Pause latch: the tap that closed a dialog is spent once play runs again.
        if (!isPause)
        {
            isPauseChattering = false;
        }

        // 6. Judge contact: the run ends at once, no continue.
        if (isConfJudge)
        {
            EndRun(RunEnd.Judge);
        }

        // 7. Continue dialog, unless the run's one continue is spent.
        if (isGameOver && isDuringContinue)
        {
            systemController.PauseBgm();
            if (!CanContinue)
            {
                EndRun(RunEnd.ContinueSpent);
                return;
            }

            gameOverTime += dt;
            gameOverAnimTime += dt;
            isPause = true;
            SetCanvasGroupEnable(dialog.Group, 1f, true, true);
            SetCanvasGroupEnable(hud.Group, 1f, false, false);

            dialog.Countdown.Sprite = systemController.numImage[Math.Max(0, GameLimits.ContinueSeconds - (int)gameOverTime)];

            if (gameOverTime > GameLimits.ContinueSeconds)
            {
                EndRun(RunEnd.CountdownOver);
            }

            // Button pulse, once a second.
            var a = gameOverAnimTime;
            if (a >= 1.0f)
            {
                gameOverAnimTime = 0f;
            }
            else if (a >= 0.95f)
            {
                dialog.Button.LocalScale = new(1.0f, 1.0f, 1.0f);
            }
            else if (a >= 0.9f)
            {
                dialog.Button.LocalScale = new(1.2f, 1.2f, 1.2f);
            }
            else if (a >= 0.85f)
            {
                dialog.Button.LocalScale = new(1.1f, 1.1f, 1.1f);
            }
            else if (a >= 0.7f)
            {
                dialog.Button.LocalScale = new(0.7f, 0.7f, 0.7f);
            }
        }

        // 8. Score on the HUD.
        SetScoreImage();
    }

    /// <summary>Draws gameScore on the four HUD places, leading zeros included.</summary>
    public void SetScoreImage() => hud.Score.Show(gameScore, systemController.numImage);

    /// <summary>True once the run's end was asked for: the result screen loads at the end of this frame.</summary>
    public bool IsRunOver => isResultRequested;

    /// <summary>The run's one continue: once it is used, losing the last heart again ends the run.</summary>
    public bool CanContinue => !isContinue;

    /// <summary>The pause button: the pause dialog opens over the HUD, the music and play stop, the couple stands.</summary>
    public void Pause()
    {
        SetCanvasGroupEnable(hud.Group, 1f, false, false);
        SetCanvasGroupEnable(play.PauseDialog, 1f, true, true);
        systemController.PlaySe_Decide();
        systemController.PauseBgm();
        isPause = true;
        StopCouple();
    }

    /// <summary>The resume button: the dialog closes, play and the music go on; the closing tap does not steer.</summary>
    public void Resume()
    {
        SetCanvasGroupEnable(hud.Group, 1f, true, true);
        SetCanvasGroupEnable(play.PauseDialog, 0f, false, false);
        systemController.PlaySe_Decide();
        isPause = false;
        isPauseChattering = true;
        systemController.UnPauseBgm();
        StopCouple();
    }

    /// <summary>The pause dialog's leave button: the question shows over it; nothing ends yet.</summary>
    public void AskLeave()
    {
        systemController.PlaySe_Decide();
        SetCanvasGroupEnable(play.LeaveDialog, 1f, true, true);
    }

    /// <summary>The question's cancel: back to the pause dialog, the run still paused.</summary>
    public void CancelLeave()
    {
        systemController.PlaySe_Cancel();
        SetCanvasGroupEnable(play.LeaveDialog, 0f, false, false);
    }

    /// <summary>The couple touched a judge: the run ends on the next step, with no continue.</summary>
    public void TouchJudge()
    {
        isGameOver = true;
        isConfJudge = true;
    }

    /// <summary>The couple lost its last heart: the next step opens the continue dialog, or ends the run if the continue is spent.</summary>
    public void LoseLastHeart()
    {
        isGameOver = true;
        isDuringContinue = true;
    }

    /// <summary>The continue button: the countdown stops and the dialog gives way to the advertisement, over a paused run.</summary>
    public void AcceptContinue()
    {
        SetCanvasGroupEnable(dialog.Group, 0f, false, false);
        SetCanvasGroupEnable(hud.Group, 1f, true, true);
        isDuringContinue = false;
    }

    /// <summary>A watched advertisement: one heart, an empty floor and play again at the same score and level.</summary>
    public void GrantContinue()
    {
        playerController.lifePoint = 1;
        isGameOver = false;
        isDuringContinue = false;
        isPause = false;
        isContinue = true;
        systemController.PlaySe_Decide();
        isPauseChattering = true;
        systemController.UnPauseBgm();
        ClearFloor();
    }

    /// <summary>Ends the run on the result screen with this run's score; acted on once, whatever asks again before the load.</summary>
    public void EndRun(RunEnd reason)
    {
        if (isResultRequested)
        {
            return;
        }

        isResultRequested = true;
        switch (reason)
        {
            case RunEnd.Judge:
                systemController.StopBgm();
                systemController.endScore = gameScore;
                systemController.PlaySe_Katsu();
                break;
            case RunEnd.ContinueSpent:
                // The music stays paused, as the step that saw the last heart go left it.
                systemController.endScore = gameScore;
                break;
            case RunEnd.CountdownOver:
            case RunEnd.Declined:
                SetCanvasGroupEnable(dialog.Group, 0f, true, true);
                SetCanvasGroupEnable(hud.Group, 1f, false, false);
                systemController.endScore = gameScore;
                systemController.StopBgm();
                break;
            case RunEnd.AdvertNotWatched:
            case RunEnd.Left:
                systemController.endScore = gameScore;
                systemController.StopBgm();
                break;
        }

        LoadScene(SceneNames.Score);
    }

    // Every rival and judge leaves the floor at once.
    private void ClearFloor()
    {
        Scene.FindAllWithTag(OjamaTag, ojamaBuffer);
        for (var i = 0; i < ojamaBuffer.Count; i++)
        {
            Destroy(ojamaBuffer[i]);
        }

        ojamaBuffer.Clear();
        ojamaCount = 0;
    }

    private void StopCouple()
    {
        var p = playerController.Transform.Position;
        playerController.targetPos = new(p.X, p.Y);
    }
}
