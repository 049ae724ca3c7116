using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.MyPage;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Shared;

public sealed partial class BtnAction
{
    /// <summary>Opens the name dialog over the page, which stays visible but takes no taps.</summary>
    public void ClickNameDialogEditBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        var hud = FindComponent<MyPageController>()!.hud;
        SetCanvasGroupEnable(hud.NameDialog, 1f, true, true);
        SetCanvasGroupEnable(hud.Page, 1f, false, false);
        hud.NameField.Text = MarivelPlayerPrefs.LoadPlayerName();
    }

    /// <summary>A name with something visible is taken, cleaned as the board keeps it: stored and shown at once, then sent to the board.</summary>
    public void ClickNameDialogDecideBtn()
    {
        var myPageController = FindComponent<MyPageController>()!;
        var hud = myPageController.hud;

        // Cleaned as the board keeps it; a name with nothing visible is refused without a sound.
        var name = NameText.Clean(hud.NameField.Text);
        if (NameText.IsBlank(name))
        {
            return;
        }

        FindComponent<SystemController>()!.PlaySe_Decide();
        MarivelPlayerPrefs.SavePlayerName(name);
        hud.NameText.Text = TextFit.Clean(name);
        SetCanvasGroupEnable(hud.NameDialog, 0f, false, false);
        SetCanvasGroupEnable(hud.Page, 1f, true, true);
        Services.Scores.FindById(MarivelPlayerPrefs.LoadObjectId(), myPageController.OnNameRecordFound);
    }

    public void ClickNameDialogCancelBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Cancel();
        var hud = FindComponent<MyPageController>()!.hud;
        SetCanvasGroupEnable(hud.NameDialog, 0f, false, false);
        SetCanvasGroupEnable(hud.Page, 1f, true, true);
    }

    public void ClickRecconect_MyPage()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<MyPageController>()!.ConnectCloud();
    }
}
