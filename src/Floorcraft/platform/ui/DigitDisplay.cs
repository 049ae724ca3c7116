using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// A number drawn as digit sprites: one image per decimal place, lowest place first, every place
/// drawn (leading zeros included). The scene builder makes the place images and hands them over.
/// </summary>
public sealed class DigitDisplay : SceneComponent
{
    /// <summary>places[i] is the place 10^i.</summary>
    public UIImage[] Places { get; init; } = [];

    /// <summary>The largest number the places can show.</summary>
    public int Max
    {
        get
        {
            var max = 1;
            for (var i = 0; i < Places.Length; i++)
            {
                max *= 10;
            }

            return max - 1;
        }
    }

    /// <summary>Shows value with the sprites digits[0] to digits[9]; a negative value shows as 0, a larger one wraps by place.</summary>
    public void Show(int value, Sprite[] digits)
    {
        var v = Math.Max(value, 0);
        for (var i = 0; i < Places.Length; i++)
        {
            Places[i].Sprite = digits[v % 10];
            v /= 10;
        }
    }
}
