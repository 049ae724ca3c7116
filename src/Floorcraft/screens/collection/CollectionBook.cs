using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Collection;

/// <summary>What the collection scene's builder made for its controller and buttons to reach.</summary>
public sealed class CollectionBook
{
    /// <summary>"Canvas": the book with its slots and buttons.</summary>
    public required CanvasGroup Page { get; init; }

    /// <summary>"book_bg": the book, whose frames the page turn flips through.</summary>
    public required UIImage Book { get; init; }

    /// <summary>"btnGroup": the slots' group, faded out and in by a page turn.</summary>
    public required CanvasGroup SlotGroup { get; init; }

    /// <summary>The eight slot buttons' images, slot 1 first.</summary>
    public required UIImage[] Slots { get; init; }

    public required UIImage Pre { get; init; }

    public required UIImage Next { get; init; }

    /// <summary>"CharaDialogCanvas" and what it shows of one character.</summary>
    public required CanvasGroup Dialog { get; init; }

    public required DigitDisplay Number { get; init; }

    public required UIImage Prof { get; init; }

    public required UIText Name { get; init; }

    public required UIText Description { get; init; }
}
