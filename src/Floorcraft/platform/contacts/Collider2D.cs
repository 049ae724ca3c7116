using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Contacts;

/// <summary>A 2D collider; a trigger reports trigger contacts, otherwise solid contacts. The engine never moves bodies.</summary>
public abstract class Collider2D : SceneComponent
{
    private static int nextId;

    protected Collider2D() => Id = Interlocked.Increment(ref nextId);

    internal int Id { get; }

    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        }
    }
}
