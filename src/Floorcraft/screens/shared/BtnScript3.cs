using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;


namespace Floorcraft.Screens.Shared;

/// <summary>The alpha look of a button: full alpha while the pointer is over it, 150/255 after it leaves.</summary>
public class BtnScript3 : SceneComponent
{
    public const float LeftAlpha = 150f / 255f;

    public override void OnPointerEnter() => SetAlpha(1f);

    public override void OnPointerLeave() => SetAlpha(LeftAlpha);

    private void SetAlpha(float a)
    {
        if (SceneObject.GetComponent<UIImage>() is { } image)
        {
            image.Color = image.Color.WithAlpha(a);
        }
    }
}
