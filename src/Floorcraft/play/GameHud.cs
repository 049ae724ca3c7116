using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Play;

/// <summary>
/// The HUD canvas "Canvas" as its builder made it: its panel group (whose object is also where a
/// caught heart flies), the four score places, the heart and star rows and the pause button.
/// </summary>
public sealed record GameHud(CanvasGroup Group, DigitDisplay Score, UIImage[] Hearts, UIImage[] Stars, UIButton PauseButton)
{
    /// <summary>The canvas a flying heart is placed under.</summary>
    public Transform Canvas => Group.Transform;
}
