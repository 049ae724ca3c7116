using System.Numerics;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// Position and scale in a parent chain. World position = parent's world position +
/// parent's world scale * local position; there is no rotation. On a canvas the world
/// space is screen points (750 x 1334, origin lower left, y up).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localScale = Vector3.One;
    private Vector3 localPosition;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    /// <summary>The children without the interface, for walks that run every frame.</summary>
    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => Place(ref localPosition, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => Place(ref localScale, value);
    }

    public Vector3 Position
    {
        get
        {
            World(out var position, out _);
            return position;
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Parent.World(out var position, out var scale);
            LocalPosition = (value - position) / SafeScale(scale);
        }
    }

    /// <summary>The scale after every parent's scale.</summary>
    public Vector3 LossyScale
    {
        get
        {
            World(out _, out var scale);
            return scale;
        }
    }

    /// <summary>World position and scale in one walk up the chain (the two asked apart walk it once per level each).</summary>
    public void World(out Vector3 position, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = localPosition;
            scale = localScale;
            return;
        }

        Parent.World(out var parentPosition, out var parentScale);
        position = parentPosition + parentScale * localPosition;
        scale = parentScale * localScale;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Moves by a distance in the object's own axes (without rotation these are the parent's scaled axes).</summary>
    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Moves by a distance in world space.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Re-parents; keepWorld keeps the world position, otherwise the local placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        var world = Position;
        Parent?.SceneObject.LayoutChanged();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        parent?.SceneObject.LayoutChanged();
        SceneObject.LayoutChanged();
        if (keepWorld)
        {
            Position = world;
        }
    }

    /// <summary>A descendant by slash path, inactive ones included ("continue_btn/number_img").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var start = 0;
        while (t is not null && start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            t = t.FindChild(path.AsSpan(start, end - start));
            start = end + 1;
        }

        return t;
    }

    internal Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
        {
            if (!c.SceneObject.IsDestroyed && name.SequenceEqual(c.SceneObject.Name))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A placement the UI walk reads: the scene hears of a change.</summary>
    private void Place(ref Vector3 field, Vector3 value)
    {
        if (value != field)
        {
            field = value;
            SceneObject.LayoutChanged();
        }
    }

    private static Vector3 SafeScale(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
}
