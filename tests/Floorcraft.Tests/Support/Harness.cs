using System.Numerics;
using Floorcraft.App;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;

namespace Floorcraft.Tests.Support;

/// <summary>
/// Runs scenes headless: the real registry (or a test one), frames at a chosen length,
/// pointer input in screen points, a scripted or seeded random source, temporary data folder.
/// Sounds started are recorded by clip name in <see cref="Sounds"/>, lines logged by this test's
/// work in <see cref="LogLines"/>. Each harness builds its own engine with its own services (save
/// included), so harnesses on other threads never meet it.
/// </summary>
public sealed class Harness : IDisposable
{
    private readonly IDisposable logListener;

    /// <param name="services">The outside services to use (audio, capture and the data folder are the harness's own).</param>
    /// <param name="configure">Changes to the services, applied last.</param>
    public Harness(SceneRegistry registry, IRandomSource? random = null, EngineServices? services = null, Func<EngineServices, EngineServices>? configure = null)
    {
        DataDir = Directory.CreateTempSubdirectory("floorcraft-test-").FullName;
        Audio = new RecordingAudio();
        Capture = new NoFrameCapture();
        var given = (services ?? Wiring.Defaults()) with
        {
            Audio = Audio,
            Capture = Capture,
            DataFolder = DataDir,
            Random = new GameRandom(random ?? new SystemRandomSource(42)),
        };
        given = configure?.Invoke(given) ?? given;

        logListener = Log.Listen(line => LogLines.Add(line));
        Engine = new Engine(registry, given);
        Engine.SoundStarted += s => Sounds.Add(s.Clip?.Name ?? "?");
    }

    public Engine Engine { get; }
    public RecordingAudio Audio { get; }
    public NoFrameCapture Capture { get; }
    public string DataDir { get; }
    public List<string> Sounds { get; } = [];
    public List<string> LogLines { get; } = [];

    public Scene Scene => Engine.Scene;

    /// <summary>This run's save data, as the game reads and writes it.</summary>
    public MarivelPlayerPrefs Prefs => new(Engine.Services.Save);

    /// <summary>The random source the game draws from (a test may swap in a script).</summary>
    public GameRandom Random => Engine.Services.Random;

    /// <summary>Frame length used by Frames/Seconds; default one fixed step per frame.</summary>
    public float FrameTime { get; set; } = Time.FixedStep;

    private Vector2 pointer = new(Screen.Width / 2f, Screen.Height / 2f);
    private bool held;
    private Control pressOnce;
    private Vector2 steer;
    private bool focusLostOnce;
    private long sceneStartStep;

    /// <summary>Fixed steps the engine has run since the scene that is loaded now started.</summary>
    public int SceneSteps => (int)(Engine.StepCount - sceneStartStep);

    /// <summary>The number of fixed steps after which a timer summed from 0 is first strictly past the limit.</summary>
    public static int FirstStepPast(float limit)
    {
        var t = 0f;
        var n = 0;
        while (t <= limit)
        {
            t += Time.FixedStep;
            n++;
        }

        return n;
    }
    private float scroll;

    public Harness Boot(string scene, bool systemObject = true)
    {
        Engine.Boot(scene, systemObject);
        sceneStartStep = Engine.StepCount;
        return this;
    }

    /// <summary>Runs n frames of FrameTime (or dt).</summary>
    public Harness Frames(int n, float? dt = null)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Pointer.Feed(pointer, held, true, scroll);
            scroll = 0f;
            Engine.Controls.Feed(pressOnce, steer, focusLostOnce);
            pressOnce = Control.None;
            focusLostOnce = false;
            var scene = Scene;
            Engine.RunFrame(dt ?? FrameTime);
            if (!ReferenceEquals(Scene, scene))
            {
                sceneStartStep = Engine.StepCount; // a load happens at the end of a frame, after its steps
            }
        }

        return this;
    }

    /// <summary>Runs frames of FrameTime until at least the given seconds have passed.</summary>
    public Harness Seconds(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        return Frames(n);
    }

    /// <summary>Runs frames until the condition holds; fails after maxFrames.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Frames(1);
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    /// <summary>The key or pad button is down for the next frame only (a press).</summary>
    public Harness PressKey(Control control)
    {
        pressOnce |= control;
        return this;
    }

    /// <summary>Keys or the stick held in this direction from the next frame on (zero lets go).</summary>
    public Harness Steer(Vector2 direction)
    {
        steer = direction;
        return this;
    }

    /// <summary>The window loses the focus on the next frame.</summary>
    public Harness LoseFocus()
    {
        focusLostOnce = true;
        return this;
    }

    public Harness MovePointer(Vector2 screen)
    {
        pointer = screen;
        return this;
    }

    public Harness Press(Vector2? screen = null)
    {
        if (screen is { } s)
        {
            pointer = s;
        }

        held = true;
        return this;
    }

    /// <summary>Turns the mouse wheel by this many notches on the next frame (positive scrolls up).</summary>
    public Harness Wheel(float notches)
    {
        scroll = notches;
        return this;
    }

    public Harness Release()
    {
        held = false;
        return this;
    }

    /// <summary>Press for one frame, release for one frame.</summary>
    public Harness Tap(Vector2 screen) => Press(screen).Frames(1).Release().Frames(1);

    /// <summary>Clicks the centre of a UI object found by path.</summary>
    public Harness Click(string path)
    {
        var e = Scene.Get(path).GetComponent<UIElement>() ?? throw new Xunit.Sdk.XunitException($"{path} has no UI element");
        var r = e.ScreenRect;
        return Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    /// <summary>The screen point of a world position through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world) => MainCamera!.WorldToScreen(world);

    /// <summary>The camera that frames the world behind the canvases, if the scene has one.</summary>
    public Camera? MainCamera => Scene.FindComponent<Camera>();

    /// <summary>Typed text and edit keys for the next frame, as the window hands them over.</summary>
    public Keyboard Keyboard => Engine.Keyboard;

    public T Get<T>(string path) where T : class =>
        Scene.Get(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");

    public void Dispose()
    {
        logListener.Dispose();
        TempFolder.Delete(DataDir);
    }
}
