/*
 * Starts page turns in the collection book and closes its character dialog. A page click only sets
 * the new page and a starting status; CollectionController.FixedStep then fades, flips and refills
 * over later steps.
 */
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Collection;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

/// <summary>The collection book's page buttons and the character dialog's close button.</summary>
public sealed partial class BtnAction
{
    public void ClickCollectionPre()
    {
        var systemController = FindComponent<SystemController>()!;
        var collection = FindComponent<CollectionController>()!;
        // On the first page the click does nothing and makes no sound.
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
            // The slots keep the old page's pictures until the flip ends and loadCharaBtnInfo
            // reads nowPage.
            collection.collecitonStatus = CollectionAnimStatus.transDecNext;
            collection.nowPage += 1;
            systemController.PlaySe_Decide();
        }
    }

    /// <summary>
    /// Takes effect at once, handing control back from the dialog that CharaBtnAction.ClickCharaBtn
    /// opened to the page.
    /// </summary>
    public void ClickCharaDialogCancelBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        _ = FindComponent<CollectionController>();
        systemController.PlaySe_Cancel();
        SetCanvasGroupEnable(Scene.Get("CharaDialogCanvas").GetComponent<CanvasGroup>()!, 0f, false, false);
        SetCanvasGroupEnable(Scene.Get("Canvas").GetComponent<CanvasGroup>()!, 1f, true, true);
    }
}
