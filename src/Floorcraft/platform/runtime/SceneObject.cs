namespace Floorcraft.Platform.Runtime;

/// <summary>A named object of a scene: tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneComponent> components = [];
    private bool activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.SetParent(parent.Transform);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public IReadOnlyList<SceneComponent> Components => components;

    /// <summary>The components without the interface, for walks that run every frame.</summary>
    internal List<SceneComponent> ComponentList => components;

    /// <summary>The scene it belongs to, once added.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    public bool KeptAlive { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (active != activeSelf)
        {
            activeSelf = active;
            LayoutChanged();
        }
    }

    /// <summary>Tells the scene that something the UI walk reads has changed here.</summary>
    internal void LayoutChanged() => Scene?.LayoutChanged();

    public T AddComponent<T>(T component) where T : SceneComponent
    {
        component.Attach(this);
        components.Add(component);
        LayoutChanged();
        Scene?.Register(component);
        return component;
    }

    public T AddComponent<T>() where T : SceneComponent, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>This object's component of the type, else the first among its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The slash path from the root ("Canvas/StatusObj/Heart1").</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public override string ToString() => Path;
}
