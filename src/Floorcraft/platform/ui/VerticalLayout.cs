using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// Places the active children of its object one under the other in their order, Pitch apart,
/// from the object's origin down (the origin is the list's top edge); run every frame.
/// </summary>
public sealed class VerticalLayout : SceneComponent
{
    /// <summary>Distance from one child's centre to the next.</summary>
    public float Pitch { get; set; } = 100f;

    /// <summary>Space above the first child and below the last.</summary>
    public float Padding { get; set; }

    /// <summary>The children placed on the last frame.</summary>
    public int Count { get; private set; }

    /// <summary>The height the placed children take, padding included.</summary>
    public float ContentHeight => Count == 0 ? 0f : Padding * 2f + Count * Pitch;

    public override void Start() => Place();

    public override void Frame() => Place();

    public void Place()
    {
        var t = Transform;
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.IsDestroyed || !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            child.LocalPosition = new Vector3(0f, -Padding - (n + 0.5f) * Pitch, child.LocalPosition.Z);
            n++;
        }

        Count = n;
    }
}
