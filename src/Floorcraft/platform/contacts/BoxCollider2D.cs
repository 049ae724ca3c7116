/*
 * Box contact shape whose half extents follow the object's scale but ignore its rotation.
 */
using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Contacts;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal Vector2 WorldHalfSize
    {
        get
        {
            var s = Transform.LossyScale;
            // Abs keeps a mirrored object's negative scale from giving negative extents.
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2f;
        }
    }
}
