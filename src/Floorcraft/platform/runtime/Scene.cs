using System.Numerics;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// The objects of the loaded scene and their lookups. Created objects are findable at once
/// and get Start before their first call; destroyed objects drop out of lookups and calls
/// at once and leave the lists at the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<SceneComponent> components = [];
    private readonly List<SceneComponent> pendingStart = [];
    private readonly List<SceneComponent> startBuffer = [];
    private bool anyDestroyed;

    internal Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    /// <summary>The engine that runs this scene (its clock, input, services).</summary>
    public Engine Engine { get; }

    /// <summary>
    /// Counts the changes to what the UI walk reads: placements, parents, active flags,
    /// components and their enabled flags, panel groups, masks, element sizes and canvas orders.
    /// An unchanged count means the last walk still holds (see UISystem.Collect).
    /// </summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    public string Name { get; internal set; }

    /// <summary>Every object, children included, in the order they were added.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    internal List<SceneComponent> ComponentList => components;

    /// <summary>Adds a new object (and its children) to the scene, under a parent if given.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        Add(o);
        return o;
    }

    /// <summary>Adds an object built outside the scene, with its whole subtree.</summary>
    public SceneObject Add(SceneObject o)
    {
        if (o.Scene == this)
        {
            return o;
        }

        o.Scene = this;
        objects.Add(o);
        LayoutChanged();
        foreach (var c in o.Components)
        {
            Register(c);
        }

        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Add(o.Transform.GetChild(i).SceneObject);
        }

        return o;
    }

    internal void Register(SceneComponent c)
    {
        components.Add(c);
        if (c is Canvas canvas)
        {
            Engine.RegisterCanvas(canvas);
        }

        if (!c.StartQueued)
        {
            c.StartQueued = true;
            pendingStart.Add(c);
        }
    }

    /// <summary>A copy of the template at the template's own position, at the root.</summary>
    public SceneObject Instantiate(Template template) => Instantiate(template, template.Position);

    public SceneObject Instantiate(Template template, Vector3 position)
    {
        var o = template.Build();
        o.Name = template.Name + "(Clone)";
        o.Transform.LocalPosition = position;
        return Add(o);
    }

    /// <summary>A copy under a parent, keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform parent)
    {
        var o = template.Build();
        o.Name = template.Name + "(Clone)";
        o.Transform.LocalPosition = template.Position;
        o.Transform.SetParent(parent);
        return Add(o);
    }

    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.IsDestroyed = true;
        anyDestroyed = true;
        LayoutChanged();
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Destroy(o.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Keeps a root object (and its children) through scene loads.</summary>
    public void KeepAlive(SceneObject o)
    {
        var root = o;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        Mark(root);

        static void Mark(SceneObject x)
        {
            x.KeptAlive = true;
            for (var i = 0; i < x.Transform.ChildCount; i++)
            {
                Mark(x.Transform.GetChild(i).SceneObject);
            }
        }
    }

    /// <summary>
    /// An active object by slash path from a root ("Canvas/StatusObj/Heart1"), or by bare
    /// name anywhere. Null when none is found.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var o in objects)
            {
                if (!o.IsDestroyed && o.Name == nameOrPath && o.ActiveInHierarchy)
                {
                    return o;
                }
            }

            return null;
        }

        var rootName = nameOrPath.AsSpan(0, slash);
        var rest = nameOrPath[(slash + 1)..];
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.Transform.Parent is null && rootName.SequenceEqual(o.Name))
            {
                var t = o.Transform.Find(rest);
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Like Find, but throws a clear message when the object is missing (a fault of the scene set-up).</summary>
    public SceneObject Get(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException($"The scene \"{Name}\" has no object \"{nameOrPath}\".");

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Fills the list with every active object of the tag (the list is cleared first).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy)
            {
                into.Add(o);
            }
        }
    }

    public int CountWithTag(string tag)
    {
        var n = 0;
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsActiveAndEnabled)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Calls Start on every component queued since the last call whose object is active.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            // Walked backwards so RemoveAt leaves the entries still to visit in place; that fills the buffer
            // newest first, and the second backward walk below restores creation order for the Start calls.
            for (var i = pendingStart.Count - 1; i >= 0; i--)
            {
                var c = pendingStart[i];
                if (c.SceneObject.IsDestroyed)
                {
                    c.StartQueued = false;
                    pendingStart.RemoveAt(i);
                }
                else if (c.IsActiveAndEnabled)
                {
                    startBuffer.Add(c);
                    pendingStart.RemoveAt(i);
                }
            }

            if (startBuffer.Count == 0)
            {
                return;
            }

            for (var i = startBuffer.Count - 1; i >= 0; i--)
            {
                var c = startBuffer[i];
                if (!c.Started && !c.SceneObject.IsDestroyed)
                {
                    c.Started = true;
                    c.Start();
                }
            }
        }
    }

    /// <summary>Removes destroyed objects; called once at the end of a frame.</summary>
    internal void CommitDestroyed()
    {
        if (!anyDestroyed)
        {
            return;
        }

        anyDestroyed = false;
        LayoutChanged();
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.SceneObject.IsDestroyed);
        foreach (var o in objects)
        {
            var t = o.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                if (t.GetChild(i).SceneObject.IsDestroyed)
                {
                    t.GetChild(i).SetParent(null);
                }
            }
        }
    }

    /// <summary>Starts a new scene, carrying over the kept-alive objects.</summary>
    internal Scene NextScene(string name)
    {
        var next = new Scene(name, Engine);
        foreach (var o in objects)
        {
            if (o.KeptAlive && !o.IsDestroyed && o.Transform.Parent is null)
            {
                o.Scene = null;
                MoveTree(o, next);
            }
            else if (!o.KeptAlive)
            {
                o.IsDestroyed = true;
            }
        }

        return next;

        static void MoveTree(SceneObject o, Scene into)
        {
            o.Scene = into;
            into.objects.Add(o);
            foreach (var c in o.Components)
            {
                into.components.Add(c);
            }

            for (var i = 0; i < o.Transform.ChildCount; i++)
            {
                MoveTree(o.Transform.GetChild(i).SceneObject, into);
            }
        }
    }
}

