using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;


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

/// <summary>
/// The state of one run: level and tuning by score, the bonus-mode timers, the end of the
/// run and the continue dialog with its countdown, and the score on the HUD.
/// </summary>
public sealed class GameController : SceneComponent
{
    private const float QuickStepBoost = 0.05f;
    private const float QuickStepLength = 20.0f;
    private const float SoloDanceLength = 15.0f;
    private const float SoloDanceLengthPlayer3 = 18.0f;
    private const float ContinueLength = 5.0f;
    private const string ResultScene = "Score";

    /// <summary>The tag of every rival and judge on the floor.</summary>
    public const string OjamaTag = "OjamaObject";

    public float gravityAmp;
    public float quickStepTime;
    public float soloDanceTime;
    public float gameOverTime;
    public float gameOverAnimTime;
    public Template? heartTemplate;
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

    // Resolved once at start.
    private CanvasGroup hudGroup = null!;
    private CanvasGroup dialogGroup = null!;
    private Transform continueButton = null!;
    private UIImage countdownImage = null!;
    private readonly UIImage[] scoreImages = new UIImage[4];
    private readonly UIImage[] hudStars = new UIImage[5];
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

        playerController = FindComponent<PlayerController>()!;
        systemController = Get<SystemController>("SystemController");
        bonusController = Get<BonusController>("BonusController");

        hudGroup = Get<CanvasGroup>("Canvas");
        dialogGroup = Get<CanvasGroup>("GameOverDialogCanvas");
        continueButton = Scene.Get("GameOverDialogCanvas/continue_btn").Transform;
        countdownImage = Get<UIImage>("GameOverDialogCanvas/continue_btn/number_img");
        scoreImages[0] = Get<UIImage>("Canvas/ScoreObj/1");
        scoreImages[1] = Get<UIImage>("Canvas/ScoreObj/10");
        scoreImages[2] = Get<UIImage>("Canvas/ScoreObj/100");
        scoreImages[3] = Get<UIImage>("Canvas/ScoreObj/1000");
        for (var n = 1; n <= hudStars.Length; n++)
        {
            hudStars[n - 1] = Get<UIImage>("Canvas/StatusObj/Star" + n);
        }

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
            Scene.FindAllWithTag(OjamaTag, ojamaBuffer);
            for (var i = 0; i < ojamaBuffer.Count; i++)
            {
                Destroy(ojamaBuffer[i]);
            }

            ojamaBuffer.Clear();
            ojamaCount = 0;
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
                for (var i = 0; i < hudStars.Length; i++)
                {
                    hudStars[i].Sprite = playerController.spStar1;
                }
            }
        }

        // 5. Pause latch: the tap that closed a dialog is spent once play runs again.
        if (!isPause)
        {
            isPauseChattering = false;
        }

        // 6. Judge contact: the run ends at once, no continue.
        if (isConfJudge && !isResultRequested)
        {
            systemController.StopBgm();
            systemController.endScore = gameScore;
            systemController.PlaySe_Katsu();
            RequestResult();
        }

        // 7. Continue dialog.
        if (isGameOver && isDuringContinue)
        {
            systemController.PauseBgm();
            if (isContinue)
            {
                if (!isResultRequested)
                {
                    systemController.endScore = gameScore;
                    RequestResult();
                }

                return;
            }

            gameOverTime += dt;
            gameOverAnimTime += dt;
            isPause = true;
            SetCanvasGroupEnable(dialogGroup, 1f, true, true);
            SetCanvasGroupEnable(hudGroup, 1f, false, false);

            countdownImage.Sprite = systemController.numImage[Math.Max(0, 5 - (int)gameOverTime)];

            if (gameOverTime > ContinueLength && !isResultRequested)
            {
                SetCanvasGroupEnable(dialogGroup, 0f, true, true);
                SetCanvasGroupEnable(hudGroup, 1f, false, false);
                systemController.endScore = gameScore;
                systemController.StopBgm();
                RequestResult();
            }

            // Button pulse, once a second.
            var a = gameOverAnimTime;
            if (a >= 1.0f)
            {
                gameOverAnimTime = 0f;
            }
            else if (a >= 0.95f)
            {
                continueButton.LocalScale = new(1.0f, 1.0f, 1.0f);
            }
            else if (a >= 0.9f)
            {
                continueButton.LocalScale = new(1.2f, 1.2f, 1.2f);
            }
            else if (a >= 0.85f)
            {
                continueButton.LocalScale = new(1.1f, 1.1f, 1.1f);
            }
            else if (a >= 0.7f)
            {
                continueButton.LocalScale = new(0.7f, 0.7f, 0.7f);
            }
        }

        // 8. Score on the HUD.
        SetScoreImage();
    }

    /// <summary>Draws gameScore on the four HUD places, leading zeros included.</summary>
    public void SetScoreImage()
    {
        var s = gameScore;
        var digits = systemController.numImage;
        scoreImages[0].Sprite = digits[s % 10];
        scoreImages[1].Sprite = digits[s / 10 % 10];
        scoreImages[2].Sprite = digits[s / 100 % 10];
        scoreImages[3].Sprite = digits[s / 1000 % 10];
    }

    private static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);

    private void RequestResult()
    {
        isResultRequested = true;
        LoadScene(ResultScene);
    }
}
