using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Title;

/// <summary>What the title scene's builder made for its controller and buttons to reach.</summary>
public sealed class TitleHud
{
    /// <summary>"Canvas": the title panel with the board, the couple buttons and the navigation.</summary>
    public required CanvasGroup Panel { get; init; }

    public required UIImage Logo { get; init; }

    /// <summary>The records board's best scores, first to third, and the total.</summary>
    public required DigitDisplay[] Best { get; init; }

    public required DigitDisplay Total { get; init; }

    /// <summary>The three couple buttons, couple 1 first.</summary>
    public required SceneObject[] CoupleButtons { get; init; }

    /// <summary>"SelectedImages": the group the start sequence glides and scales, and its three pictures.</summary>
    public required Transform Selected { get; init; }

    public required UIImage[] SelectedImages { get; init; }

    /// <summary>"DiscriptionCanvas": the description panel the start sequence ends on.</summary>
    public required CanvasGroup Description { get; init; }
}
