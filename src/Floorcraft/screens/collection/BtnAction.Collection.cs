using Floorcraft.Screens.Collection;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Shared;

/// <summary>The collection book's page buttons and the character dialog's close button.</summary>
public sealed partial class BtnAction
{
    public void ClickCollectionPre()
    {
        var systemController = FindComponent<SystemController>()!;
        var collection = FindComponent<CollectionController>()!;
        if (collection.nowPage != CollectionPage.pageMin)
        {
            collection.collecitonStatus = CollectionAnimStatus.transDecPre;
            collection.nowPage -= 1;
            systemController.PlaySe_Decide();
        }
    }

    public void ClickCollectionNext()
    {
        var systemController = FindComponent<SystemController>()!;
        var collection = FindComponent<CollectionController>()!;
        if (collection.nowPage != CollectionPage.pageMax)
        {
            collection.collecitonStatus = CollectionAnimStatus.transDecNext;
            collection.nowPage += 1;
            systemController.PlaySe_Decide();
        }
    }

    public void ClickCharaDialogCancelBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        var collection = FindComponent<CollectionController>()!;
        systemController.PlaySe_Cancel();
        SetCanvasGroupEnable(collection.book.Dialog, 0f, false, false);
        SetCanvasGroupEnable(collection.book.Page, 1f, true, true);
    }
}
