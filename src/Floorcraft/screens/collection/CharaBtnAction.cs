using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Collection;

/// <summary>On each slot of the book: opens the character dialog for a met character; a no-data slot says it is not met yet.</summary>
public sealed class CharaBtnAction : BtnScript2
{
    public void ClickCharaBtn()
    {
        var image = SceneObject.GetComponent<UIImage>()!;
        var collection = FindComponent<CollectionController>()!;
        if (image.Sprite?.Name == "nodata")
        {
            collection.AnswerUnmet(image);
            return;
        }

        FindComponent<SystemController>()!.PlaySe_Decide();
        SetCanvasGroupEnable(collection.book.Dialog, 1f, true, true);
        SetCanvasGroupEnable(collection.book.Page, 1f, false, false);
        collection.setCharaDialogInfo(SceneObject.Name);
    }
}
