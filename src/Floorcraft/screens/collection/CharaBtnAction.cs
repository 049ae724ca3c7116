using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;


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
        CollectionController.SetCanvasGroupEnable(Scene.Get("CharaDialogCanvas").GetComponent<CanvasGroup>()!, 1f, true, true);
        CollectionController.SetCanvasGroupEnable(Scene.Get("Canvas").GetComponent<CanvasGroup>()!, 1f, false, false);
        Scene.Get("CollectionController").GetComponent<CollectionController>()!.setCharaDialogInfo(SceneObject.Name);
    }
}
