using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Screens.Start;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Shared;

/// <summary>The start-up scene's registration and reconnect buttons.</summary>
public sealed partial class BtnAction
{
    /// <summary>Registers the typed name, cleaned as the board keeps it; a name with nothing visible is refused without a sound, spaces are kept as typed.</summary>
    public void ClickInitNameDialogDecideBtn()
    {
        var hud = FindComponent<LoadController>()!.hud;
        var name = NameText.Clean(hud.NameField.Text);
        if (NameText.IsBlank(name))
        {
            return;
        }

        FindComponent<SystemController>()!.PlaySe_Decide();
        SetCanvasGroupEnable(hud.NameDialog, 0f, false, false);

        var record = new ScoreRecord { Name = name, HighScore = 0, TotalScore = 0 };
        Services.Scores.Create(record, error =>
        {
            if (SceneObject.IsDestroyed)
            {
                return;
            }

            if (error is not null)
            {
                SetCanvasGroupEnable(hud.ReconnectDialog, 1f, true, true);
                return;
            }

            // The name saved is the one the record was made with, whatever the field holds now.
            MarivelPlayerPrefs.SaveObjectId(record.ObjectId);
            MarivelPlayerPrefs.SavePlayerName(name);
            LoadScene(LoadController.NextScene);
        });
    }

    public void ClickRecconect_LoadScene()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<LoadController>()!.ConnectCloud();
    }
}
