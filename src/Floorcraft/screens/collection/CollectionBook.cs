using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Collection;

/// <summary>
/// What the collection scene's builder made for its controller and buttons to reach: the book's
/// canvas, the book art the page turn flips, the slots' group and the eight slot images (slot 1
/// first), the page buttons, the line an unmet slot's tap shows, and the character dialog with the
/// number, picture, name and text it shows.
/// </summary>
public sealed record CollectionBook(
    CanvasGroup Page, UIImage Book, CanvasGroup SlotGroup, UIImage[] Slots, UIImage Pre, UIImage Next, UIText NotMet,
    CanvasGroup Dialog, DigitDisplay Number, UIImage Prof, UIText Name, UIText Description);
