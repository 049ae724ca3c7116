using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;


namespace Floorcraft.Screens.Shared;

public enum FadeMode
{
    FadeIn = 0,
    FadeOut = 1,
}

/// <summary>
/// Fades its image by speed per fixed step. The colour is applied before the alpha moves, so
/// the first step shows 0; it never stops and keeps writing the final colour.
/// </summary>
public sealed class FadeScript : SceneComponent
{
    /// <summary>Scene-set: the change of alpha per fixed step.</summary>
    public float speed = 0.01f;

    /// <summary>Scene-set.</summary>
    public FadeMode fadeMode;

    private float alfa;
    private float red;
    private float green;
    private float blue;
    private UIImage? image;

    public override void Start()
    {
        image = SceneObject.GetComponent<UIImage>();
        if (image is not null)
        {
            red = image.Color.R;
            green = image.Color.G;
            blue = image.Color.B;
        }
    }

    public override void FixedStep()
    {
        if (image is null)
        {
            return;
        }

        image.Color = new Color(red, green, blue, alfa);
        if (fadeMode == FadeMode.FadeIn)
        {
            alfa += speed;
            if (alfa > 1f)
            {
                alfa = 1f;
            }
        }
        else
        {
            alfa -= speed;
            if (alfa < 0f)
            {
                alfa = 0f;
            }
        }
    }
}
