using System.Collections;
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// The base of every behaviour on a scene object. The frame order, written once here:
/// <list type="number">
/// <item>As many fixed steps as the 0.02 s accumulator holds (at most 5), each: pending Start,
/// FixedStep on every active component, contact detection and its callbacks. Time.Elapsed is the
/// step's own running time.</item>
/// <item>The main-thread queue (Engine.Post: store answers, ad results, file writes), one item at a time.</item>
/// <item>Pending Start, UI pointer events and button clicks, Frame on every active component.</item>
/// <item>Audio advances by the frame time (clips that end stop; sources of destroyed objects stop).</item>
/// <item>Tasks waiting for seconds.</item>
/// <item>Drawing.</item>
/// <item>Tasks waiting for the end of the frame (screen capture runs here).</item>
/// <item>Destroyed objects leave the scene; a requested scene load happens.</item>
/// </list>
/// </summary>
public abstract class SceneComponent
{
    private SceneObject? owner;
    private bool enabled = true;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not on an object.");
    public Transform Transform => SceneObject.Transform;
    public bool Enabled
    {
        get => enabled;
        set => SetLayout(ref enabled, value);
    }

    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>For a property the UI walk reads: the scene walks its canvases again.</summary>
    private protected void LayoutChanged() => owner?.LayoutChanged();

    /// <summary>Sets a field the UI walk reads, telling the scene when it changes.</summary>
    private protected void SetLayout<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            LayoutChanged();
        }
    }

    /// <summary>Once, before the object's first fixed step or frame.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Every fixed step (0.02 s); Time.DeltaTime is the step.</summary>
    public virtual void FixedStep()
    {
    }

    /// <summary>Every rendered frame; Time.DeltaTime is the frame time.</summary>
    public virtual void Frame()
    {
    }

    /// <summary>A solid contact with another body began on this fixed step.</summary>
    public virtual void OnContactBegin(SceneObject other)
    {
    }

    /// <summary>A contact in which a trigger takes part began on this fixed step.</summary>
    public virtual void OnTriggerBegin(SceneObject other)
    {
    }

    /// <summary>The pointer entered the control this component sits on.</summary>
    public virtual void OnPointerEnter()
    {
    }

    /// <summary>The pointer left the control this component sits on.</summary>
    public virtual void OnPointerLeave()
    {
    }

    /// <summary>True while the object is active in the hierarchy and the component enabled.</summary>
    public bool IsActiveAndEnabled => owner is { IsDestroyed: false, ActiveInHierarchy: true } && Enabled;

    // Shorthands for what a component uses of its engine, reached through its object's scene;
    // the names are the types' own, so Time.DeltaTime or Pointer.IsHeld reads this engine's.
    /// <summary>The engine that runs this component's scene.</summary>
    protected Engine Engine => SceneObject.Scene?.Engine
        ?? throw new InvalidOperationException($"The object \"{SceneObject.Name}\" is in no scene.");

    protected EngineServices Services => Engine.Services;

    protected Time Time => Engine.Time;

    protected Pointer Pointer => Engine.Pointer;

    protected Controls Controls => Engine.Controls;

    protected GameRandom GameRandom => Engine.Services.Random;

    protected Toast Toast => Engine.Toast;

    protected ScreenCapture ScreenCapture => Engine.ScreenCapture;

    /// <summary>The scene the engine has loaded now.</summary>
    protected Scene Scene => Engine.Scene;

    protected SceneObject? Find(string nameOrPath) => Scene.Find(nameOrPath);

    protected T? FindComponent<T>() where T : class => Scene.FindComponent<T>();

    /// <summary>The component of type T on the object at a name or slash path; a missing one fails naming both.</summary>
    protected T Get<T>(string nameOrPath) where T : class
    {
        var scene = Scene;
        var o = scene.Find(nameOrPath)
            ?? throw new InvalidOperationException($"The scene \"{scene.Name}\" has no object \"{nameOrPath}\".");
        return o.GetComponent<T>()
            ?? throw new InvalidOperationException($"The object \"{nameOrPath}\" has no {typeof(T).Name}.");
    }

    protected SceneObject Instantiate(Template template) => Scene.Instantiate(template);

    protected SceneObject Instantiate(Template template, Transform parent) => Scene.Instantiate(template, parent);

    protected SceneObject Instantiate(Template template, Vector3 position) => Scene.Instantiate(template, position);

    protected void Destroy(SceneObject o) => Scene.Destroy(o);

    protected void LoadScene(string name) => Engine.LoadScene(name);

    protected void DontDestroyOnLoad(SceneObject o) => Scene.KeepAlive(o);

    /// <summary>Runs an iterator task that yields Wait.EndOfFrame or Wait.Seconds(s); it ends with this object.</summary>
    protected TaskHandle StartTask(IEnumerator routine) => Engine.Tasks.Start(SceneObject, routine);
}
