using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Replay;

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

    public PlayObjects play = null!;

    public override void Start()
    {
        var services = Engine.Services;
        services.Ads.Initialize(services.AdGameId, TestMode);
    }

    public void ClickContinueBtn()
    {
        play.Game.AcceptContinue();
        ShowRewardedAd();
    }

    public void ShowRewardedAd()
    {
        var ads = Services.Ads;
        if (ads.IsReady())
        {
            play.Recording.AdvertOpened();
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
        play.Recording.RecordAdvert(result switch
        {
            ShowResult.Finished => ReplayEventKind.AdFinished,
            ShowResult.Skipped => ReplayEventKind.AdSkipped,
            _ => ReplayEventKind.AdFailed,
        });
        switch (result)
        {
            case ShowResult.Failed:
            case ShowResult.Skipped:
                Log.Info(result == ShowResult.Failed ? FailedLine : SkippedLine);
                play.Game.EndRun(RunEnd.AdvertNotWatched);
                break;
            case ShowResult.Finished:
                Log.Info(FinishedLine);
                play.Game.GrantContinue();
                break;
        }
    }
}
