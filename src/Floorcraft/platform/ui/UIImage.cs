using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.UI;

/// <summary>A sprite on a canvas; with no sprite it is a plain coloured rectangle.</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite { get; set; }
}
