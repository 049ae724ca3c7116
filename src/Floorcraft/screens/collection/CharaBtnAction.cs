using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Collection;

/// <summary>On each slot of the book: opens the character dialog for a met character; a no-data slot does nothing.</summary>
public sealed class CharaBtnAction : BtnScript2
{
    public void ClickCharaBtn()
    {
        var image = SceneObject.GetComponent<UIImage>()!;
        if (image.Sprite?.Name == "nodata")
        {
            return;
        }

        FindComponent<SystemController>()!.PlaySe_Decide();
        var collection = FindComponent<CollectionController>()!;
        SetCanvasGroupEnable(collection.book.Dialog, 1f, true, true);
        SetCanvasGroupEnable(collection.book.Page, 1f, false, false);
        collection.setCharaDialogInfo(SceneObject.Name);
    }
}
