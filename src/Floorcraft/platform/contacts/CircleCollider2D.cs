/*
 * Circle contact shape whose world radius follows the object's scale.
 */
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Contacts;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Uneven scale takes the larger axis: 0.5 at (2, -3) gives 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}
