using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// The root of a user-interface tree, drawn over the world in the 750 x 1334 layout. Its
/// object stands at the centre of the screen, so a child's world position is its screen point.
/// Higher sorting orders are drawn on top.
/// </summary>
public sealed class Canvas : SceneComponent
{
    public static readonly Vector3 Center = new(Screen.Width / 2f, Screen.Height / 2f, 0f);

    private int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetLayout(ref sortingOrder, value);
    }

    /// <summary>The order canvases were made in, to keep equal sorting orders stable.</summary>
    internal int Sequence { get; set; }
}
