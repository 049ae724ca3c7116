using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;


namespace Floorcraft.Screens.Collection;

/// <summary>"1 / 2" under the book: the page the slots show, changed when a turn has finished.</summary>
public sealed class PageLabel : SceneComponent
{
    private static readonly string[] Labels = ["1 / 2", "2 / 2"];

    private CollectionController book = null!;
    private UIText text = null!;

    public override void Start()
    {
        book = FindComponent<CollectionController>()!;
        text = SceneObject.GetComponent<UIText>()!;
        text.Text = Labels[(int)book.nowPage];
    }

    public override void FixedStep()
    {
        if (book.collecitonStatus == CollectionAnimStatus.non)
        {
            text.Text = Labels[(int)book.nowPage];
        }
    }
}
