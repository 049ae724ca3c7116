using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;


namespace Floorcraft.Screens.Shared;

/// <summary>The hover look of a button: the sprite at btn_string + "2" while the pointer is over it.</summary>
public class BtnScript : SceneComponent
{
    /// <summary>Scene-set: the resource path of the button's normal sprite.</summary>
    public string btn_string = "";

    /// <summary>The button's own image.</summary>
    public UIImage? Image => SceneObject.GetComponent<UIImage>();

    /// <summary>Loads the hover sprite on every event; a missing one leaves the button without a sprite.</summary>
    public override void OnPointerEnter()
    {
        if (Image is { } image)
        {
            image.Sprite = Resources.TryLoadSprite(btn_string + "2");
        }
    }

    public override void OnPointerLeave()
    {
        if (Image is { } image)
        {
            image.Sprite = Resources.TryLoadSprite(btn_string);
        }
    }
}
