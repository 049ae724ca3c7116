using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>The hover look of the engine's own buttons (the overlays): one sprite over, another away.</summary>
public sealed class HoverLook : SceneComponent
{
    public Sprite? Normal { get; set; }
    public Sprite? Hover { get; set; }

    public override void OnPointerEnter() => Show(Hover ?? Normal);

    public override void OnPointerLeave() => Show(Normal);

    private void Show(Sprite? sprite)
    {
        if (SceneObject.GetComponent<UIImage>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
