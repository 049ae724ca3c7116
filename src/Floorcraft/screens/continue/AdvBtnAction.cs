using Floorcraft.App.Scenes;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;


namespace Floorcraft.Screens.Continue;

/// <summary>
/// The continue dialog's button: a rewarded advertisement watched to the end revives the run
/// with one heart and an empty floor; a skipped or failed one ends it on the result screen.
/// </summary>
public sealed class AdvBtnAction : SceneComponent
{
    public const string FinishedLine = "広告表示成功";
    public const string SkippedLine = "スキップされました";
    public const string FailedLine = "失敗しました。";

    private const bool TestMode = false;
    private const string ResultScene = "Score";

    public override void Start()
    {
        var services = Engine.Services;
        services.Ads.Initialize(services.AdGameId, TestMode);
    }

    public void ClickContinueBtn()
    {
        SetCanvasGroupEnable(Scene.Get("GameOverDialogCanvas").GetComponent<CanvasGroup>()!, 0f, false, false);
        SetCanvasGroupEnable(Scene.Get("Canvas").GetComponent<CanvasGroup>()!, 1f, true, true);
        FindComponent<GameController>()!.isDuringContinue = false;
        ShowRewardedAd();
    }

    public void ShowRewardedAd()
    {
        var ads = Services.Ads;
        if (ads.IsReady())
        {
            ads.Show(Result);
        }
        else
        {
            // With no advertisement to show, the run ends as a failed viewing would end it.
            Result(ShowResult.Failed);
        }
    }

    public void Result(ShowResult result)
    {
        var gameController = FindComponent<GameController>()!;
        var systemController = FindComponent<SystemController>()!;
        var playerController = FindComponent<PlayerController>()!;
        switch (result)
        {
            case ShowResult.Failed:
            case ShowResult.Skipped:
                Log.Info(result == ShowResult.Failed ? FailedLine : SkippedLine);
                systemController.endScore = gameController.gameScore;
                LoadScene(ResultScene);
                systemController.StopBgm();
                break;
            case ShowResult.Finished:
                Log.Info(FinishedLine);
                playerController.lifePoint = 1;
                gameController.isGameOver = false;
                gameController.isDuringContinue = false;
                gameController.isPause = false;
                gameController.isContinue = true;
                systemController.PlaySe_Decide();
                gameController.isPauseChattering = true;
                systemController.UnPauseBgm();
                var rivals = new List<SceneObject>();
                Scene.FindAllWithTag(GameController.OjamaTag, rivals);
                foreach (var o in rivals)
                {
                    Destroy(o);
                }

                gameController.ojamaCount = 0;
                break;
        }
    }

    private static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
