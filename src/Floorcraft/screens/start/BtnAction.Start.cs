using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Start;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

/// <summary>The start-up scene's registration and reconnect buttons.</summary>
public sealed partial class BtnAction
{
    /// <summary>Registers the typed name; the empty name is refused without a sound, blanks are kept as typed.</summary>
    public void ClickInitNameDialogDecideBtn()
    {
        var field = Get<UIInputField>(LoadController.NameFieldPath);
        var name = field.Text;
        if (name.Length == 0)
        {
            return;
        }

        FindComponent<SystemController>()!.PlaySe_Decide();
        SetCanvasGroupEnable(Get<CanvasGroup>(LoadController.NameDialogPath), 0f, false, false);

        var record = new ScoreRecord { Name = name, HighScore = 0, TotalScore = 0 };
        Services.Scores.Create(record, error =>
        {
            if (SceneObject.IsDestroyed)
            {
                return;
            }

            if (error is not null)
            {
                SetCanvasGroupEnable(Get<CanvasGroup>(LoadController.ReconnectDialogPath), 1f, true, true);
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
