using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Title;

/// <summary>
/// What the title scene's builder made for its controller and buttons to reach: the title panel
/// ("Canvas"), the logo, the records board's best scores (first to third) and total, the three
/// couple buttons with the ring that marks the chosen one and the line on what opens a locked one,
/// the "SelectedImages" group with its pictures, and the description panel.
/// </summary>
public sealed record TitleHud(
    CanvasGroup Panel, UIImage Logo, DigitDisplay[] Best, DigitDisplay Total,
    SceneObject[] CoupleButtons, Transform ChosenMark, LockHint LockHint, Transform Selected, UIImage[] SelectedImages, CanvasGroup Description);

