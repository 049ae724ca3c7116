using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.MyPage;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

public sealed partial class BtnAction
{
    /// <summary>Opens the name dialog over the page, which stays visible but takes no taps.</summary>
    public void ClickNameDialogEditBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        SetCanvasGroupEnable(Get<CanvasGroup>("NameDialogCanvas"), 1f, true, true);
        SetCanvasGroupEnable(Get<CanvasGroup>("Canvas"), 1f, false, false);
        Get<UIInputField>("NameInputField").Text = MarivelPlayerPrefs.LoadPlayerName();
    }

    /// <summary>Any name is taken, the empty one too: stored and shown at once, then sent to the board.</summary>
    public void ClickNameDialogDecideBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        var name = Get<UIInputField>("NameInputField").Text;
        MarivelPlayerPrefs.SavePlayerName(name);
        Get<UIText>("name_text").Text = TextFit.Clean(name);
        SetCanvasGroupEnable(Get<CanvasGroup>("NameDialogCanvas"), 0f, false, false);
        SetCanvasGroupEnable(Get<CanvasGroup>("Canvas"), 1f, true, true);
        var myPageController = FindComponent<MyPageController>()!;
        Services.Scores.FindById(MarivelPlayerPrefs.LoadObjectId(), myPageController.OnNameRecordFound);
    }

    public void ClickNameDialogCancelBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Cancel();
        SetCanvasGroupEnable(Get<CanvasGroup>("NameDialogCanvas"), 0f, false, false);
        SetCanvasGroupEnable(Get<CanvasGroup>("Canvas"), 1f, true, true);
    }

    public void ClickRecconect_MyPage()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<MyPageController>()!.ConnectCloud();
    }
}
