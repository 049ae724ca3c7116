using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;


namespace Floorcraft.Screens.Collection;

/// <summary>"1 / 2" under the book: the page being shown or turned to, changed as the turn begins.</summary>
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

    public override void FixedStep() => text.Text = Labels[(int)book.nowPage];
}
