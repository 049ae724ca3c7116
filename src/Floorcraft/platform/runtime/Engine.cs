using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Contacts;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// Runs the loaded scene, one frame in the order written on <see cref="SceneComponent"/>:
/// Tick runs steps 1 to 5 of it, the host draws BuildDrawList (step 6), EndFrame runs the rest.
/// Each engine owns its clock, input, random source, toast and mixer, so engines side by side
/// (tests on several threads) never see each other's.
/// </summary>
public sealed class Engine
{
    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private readonly SceneRegistry registry;
    private readonly ContactSystem contacts = new();
    private readonly List<SceneComponent> callBuffer = new(512);
    private readonly List<AudioSource> playing = new(16);
    private readonly HashSet<string> missingScenesLogged = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private double accumulator;
    private double elapsed;
    private double sceneElapsed;
    private string? pendingScene;
    private int canvasSequence;

    public Engine(SceneRegistry registry, IAudioBackend? audio = null, IClipboard? clipboard = null, IFrameCapture? capture = null)
        : this(registry, new EngineServices
        {
            Audio = audio ?? new SilentAudioBackend(),
            Clipboard = clipboard ?? new MemoryClipboard(),
            Capture = capture ?? new NoFrameCapture(),
        })
    {
    }

    public Engine(SceneRegistry registry, EngineServices services)
    {
        this.registry = registry;
        Services = services;
        Audio = services.Audio;
        Clipboard = services.Clipboard;
        Capture = services.Capture;
        Scene = new Scene("", this);
        UI = new UISystem(Pointer, Controls, Keyboard);
        Tasks = new TaskRunner(Time);
        ScreenCapture = new ScreenCapture(this);
        services.Preferences.VolumesApplied += ApplyVolumes;
        ApplyVolumes();
        foreach (var service in new object[] { services.Scores, services.Ads, services.ShareSheet, services.Capture })
        {
            (service as IEngineBound)?.Bind(this);
        }
    }

    public Scene Scene { get; private set; }

    /// <summary>This engine's clock: the step time and the running time.</summary>
    public Time Time { get; } = new();

    /// <summary>The pointer as the host (or a test) feeds it before each frame.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>Keys, pad buttons and the steering direction, fed before each frame.</summary>
    public Controls Controls { get; } = new();

    /// <summary>Typed text and edit keys for the focused text field, fed before each frame.</summary>
    public Keyboard Keyboard { get; } = new();

    /// <summary>The short note drawn over every scene.</summary>
    public Toast Toast { get; } = new();

    /// <summary>The player's volumes, as the preferences last applied them.</summary>
    public Mixer Mixer { get; } = new();

    /// <summary>Saves a frame at the end of a frame (a task resumed at Wait.EndOfFrame calls it).</summary>
    public ScreenCapture ScreenCapture { get; }

    public TaskRunner Tasks { get; }
    public UISystem UI { get; }
    public DrawList DrawList { get; } = new();
    /// <summary>The outside services: score store, advertisements, share sheet, the data folder.</summary>
    public EngineServices Services { get; }

    public IAudioBackend Audio { get; }
    public IClipboard Clipboard { get; }
    public IFrameCapture Capture { get; set; }

    /// <summary>Raised whenever an audio source starts a clip.</summary>
    public event Action<AudioSource>? SoundStarted;

    /// <summary>Fixed steps run since start.</summary>
    public long StepCount { get; private set; }

    /// <summary>Loads the first scene at once; with systemObject the kept-alive system object is built first.</summary>
    public void Boot(string sceneName, bool systemObject = false)
    {
        if (!registry.Contains(sceneName))
        {
            throw new UnknownSceneException(sceneName, registry.Names);
        }

        Scene = new Scene(sceneName, this);
        if (systemObject && registry.SystemObject is not null)
        {
            registry.SystemObject(Scene);
        }

        registry.Get(sceneName)(Scene);
    }

    /// <summary>Asks for a scene load at the end of this frame. An unknown name is logged once and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!registry.Contains(name))
        {
            if (missingScenesLogged.Add(name))
            {
                Log.Warn($"the scene \"{name}\" is not part of this build; staying in \"{Scene.Name}\"");
            }

            return;
        }

        pendingScene = name;
    }

    /// <summary>
    /// Queues work from any thread (store answers, file writes, ad results) to run on the main
    /// thread at the main-thread point of a later frame, one item at a time; never inside this call.
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Work posted and not yet run (tests wait on it).</summary>
    internal int PostedCount => posted.Count;

    /// <summary>
    /// As Post, but the work is dropped when the scene that is loaded now has been left by then,
    /// so a late answer never runs against destroyed objects. Call it on the main thread when the
    /// request starts (a worker thread finishing later would see whatever scene is loaded then).
    /// </summary>
    public void PostToScene(Action action)
    {
        var scene = Scene;
        posted.Enqueue(() =>
        {
            if (ReferenceEquals(Scene, scene))
            {
                action();
            }
        });
    }

    /// <summary>The update half of a frame of the given length in seconds.</summary>
    public void Tick(float frameSeconds)
    {
        elapsed += frameSeconds;
        sceneElapsed += frameSeconds;
        accumulator += frameSeconds;

        // Fixed steps.
        var steps = 0;
        while (accumulator >= Time.FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            accumulator -= Time.FixedStep;
            if (accumulator < 0)
            {
                accumulator = 0;
            }

            steps++;
            StepCount++;

            // Each step sees its own running time: the time at its end.
            Time.Elapsed = (float)(elapsed - accumulator);
            Time.SceneTime = (float)(sceneElapsed - accumulator);
            Time.DeltaTime = Time.FixedStep;
            Scene.RunPendingStarts();
            CallAll(static c => c.FixedStep());
            contacts.Step(Scene);
        }

        if (steps == MaxStepsPerFrame && accumulator >= Time.FixedStep)
        {
            accumulator %= Time.FixedStep;
        }

        // Work posted from other threads, only what was queued before this point.
        RunPosted();

        // The frame.
        Time.Elapsed = (float)elapsed;
        Time.SceneTime = (float)sceneElapsed;
        Time.DeltaTime = frameSeconds;
        Scene.RunPendingStarts();
        UI.Process(Scene, Clipboard);
        CallAll(static c => c.Frame());
        AdvanceAudio(frameSeconds);
        Toast.Advance(frameSeconds);
        Tasks.RunTimed();
    }

    /// <summary>What this frame shows, built into reused storage.</summary>
    public DrawList BuildDrawList()
    {
        DrawList.Build(Scene, UI);
        return DrawList;
    }

    /// <summary>The end of the frame: end-of-frame tasks, then destroyed objects leave and a scene load happens.</summary>
    public void EndFrame()
    {
        Tasks.RunEndOfFrame();
        Scene.CommitDestroyed();
        Time.FrameCount++;
        if (pendingScene is { } name)
        {
            pendingScene = null;
            // One line a load: tests and bug reports see which screen the player reached and when.
            Log.Info("scene " + name);
            // A scene starts on a fresh step clock, whatever the scene before left in it, so its
            // steps fall on the same frames and its first frame sees no press or release, however it
            // was reached (a replay starts it cold).
            accumulator = 0;
            sceneElapsed = 0;
            Pointer.ForgetEdges();
            Controls.ForgetEdges();
            var next = Scene.NextScene(name);
            Scene = next;
            contacts.Clear();
            UI.Reset();
            registry.Get(name)(next);
        }
    }

    /// <summary>A whole frame without drawing to a window (headless runs and tests).</summary>
    public void RunFrame(float frameSeconds)
    {
        Tick(frameSeconds);
        BuildDrawList();
        EndFrame();
    }

    internal void RegisterCanvas(Canvas c) => c.Sequence = canvasSequence++;

    internal void NotifySoundStarted(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }

        SoundStarted?.Invoke(source);
    }

    private void ApplyVolumes()
    {
        var p = Services.Preferences;
        Mixer.Set(p.MasterVolume, p.MusicVolume, p.EffectsVolume, p.Mute);
    }

    private void RunPosted()
    {
        for (var n = posted.Count; n > 0 && posted.TryDequeue(out var work); n--)
        {
            work();
        }
    }

    private void AdvanceAudio(float dt)
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.SceneObject.IsDestroyed)
            {
                s.Stop();
                playing.RemoveAt(i);
            }
            else
            {
                s.Advance(dt);
            }
        }
    }

    private void CallAll(Action<SceneComponent> call)
    {
        callBuffer.Clear();
        callBuffer.AddRange(Scene.ComponentList);
        for (var i = 0; i < callBuffer.Count; i++)
        {
            var c = callBuffer[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                call(c);
            }
        }
    }
}
