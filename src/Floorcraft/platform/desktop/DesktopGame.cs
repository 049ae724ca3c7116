using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The game in a desktop window. One frame: the input source feeds the engine, the engine's
/// update, the draw list drawn straight into the window at its own resolution (the layout
/// scaled into its letterbox), then the engine's end of frame. The window's jobs sit in their
/// own classes (placement, full screen, the atlas pages, pacing, screenshots); this keeps the
/// loop. Services are built by the program and handed in.
/// </summary>
internal sealed class DesktopGame : Game
{
    private readonly long startTimestamp;

    // Set by Begin, before Run.
    private GraphicsDeviceManager graphics = null!;
    private HostOptions options = null!;
    private IInputSource input = null!;
    private Engine engine = null!;
    private WindowPlacement placement = null!;
    private FullScreen fullScreen = null!;
    private AtlasPages pages = null!;
    private FramePacer pacer = null!;
    private Screenshots shots = null!;

    private bool frameOpen;
    private volatile bool exitRequested;
    private bool handCursor;
    private long frames;

    /// <summary>Starts the window library only; Begin hands it what it runs.</summary>
    private DesktopGame(long startTimestamp)
    {
        this.startTimestamp = startTimestamp;
        StartupClock.Mark("window");
    }

    public DesktopGame(SceneRegistry registry, HostOptions options, EngineServices services, IInputSource input, long startTimestamp)
        : this(startTimestamp)
    {
        Begin(new HostParts(registry, options, services, input));
    }

    /// <summary>
    /// Starts the window library, which needs nothing the program reads, so the program can read
    /// its settings and build its services meanwhile; a library that cannot start is the failure,
    /// kept to be reported once the program knows whether its own preparation ended the start first.
    /// </summary>
    public static (DesktopGame? Game, ExceptionDispatchInfo? Failure) Open(long startTimestamp)
    {
        try
        {
            PrepareWindowSystem();
            return (new DesktopGame(startTimestamp), null);
        }
        catch (Exception e)
        {
            // The library reports a failed start (no display, no driver) as any kind of exception.
            return (null, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>The window, the engine and the first scene, built before the window opens so its pictures decode while the window and the GPU start.</summary>
    public void Begin(HostParts parts)
    {
        var (registry, hostOptions, services, source) = parts;
        options = hostOptions;
        input = source;
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            HardwareModeSwitch = false,
            IsFullScreen = options.Fullscreen,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var prefs = services.Preferences;
        placement = new WindowPlacement(graphics, Window, prefs, options.WindowSize);
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = placement.SetFirstSize(display);

        // Binding the window again after drawing a capture must not wipe what the frame drew.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        fullScreen = new FullScreen(graphics, Window, placement, prefs);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Words.Title;
        input.Connect(Window);
        pacer = new FramePacer(options.Uncapped, options.FrameTime);

        engine = new Engine(registry, services);
        engine.Boot(options.StartScene, options.SystemObject);
        pages = new AtlasPages(Path.Combine(Resources.Root, options.Font), options.FallbackFont is { } f ? Path.Combine(Resources.Root, f) : null);
        shots = new Screenshots(() => GraphicsDevice, pages, engine, input, options.Words);
        var (fw, fh) = options.Fullscreen ? (display.Width, display.Height) : (w, h);
        pages.ExpectScale(Letterbox.Fit(fw, fh).Scale);
        pages.Pictures.ReadAhead(engine.Scene);
        StartupClock.Mark("scene built");
    }

    /// <summary>
    /// Draws the last frame's draw list once more at the layout's own size and returns the
    /// target it is in (null before the first frame); the window's picture is left as it is.
    /// </summary>
    public RenderTarget2D? DrawLayoutFrame() => shots.DrawLayoutFrame();

    /// <summary>Asks the game to close after the current frame; safe from any thread (a signal handler).</summary>
    public void RequestExit() => exitRequested = true;

    /// <summary>The engine the window runs (benches read its scene and draw list).</summary>
    internal Engine Engine => engine;

    /// <summary>Draw calls of the last frame drawn into the window.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texture switches of the last frame.</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>
    /// SDL settings read when the window is created; call before constructing the game.
    /// An environment variable set from here would not reach SDL, so this is a direct call.
    /// </summary>
    public static void PrepareWindowSystem()
    {
        try
        {
            Sdl.SetHint("SDL_IME_INTERNAL_EDITING", "1");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn("could not set the input-method hint: " + e.Message);
        }
    }

    /// <summary>
    /// Runs, on a worker while the command line and the settings are read, the type initialisers
    /// of the window library's bindings to SDL (they load the native library and look up each of
    /// its functions), which the game's constructor would otherwise run on the main thread. Found
    /// by name: with a framework that names them otherwise this does nothing.
    /// </summary>
    public static void WarmUpWindowLibrary()
    {
        try
        {
            if (typeof(Game).Assembly.GetType("Sdl") is not { } sdl)
            {
                return;
            }

            RuntimeHelpers.RunClassConstructor(sdl.TypeHandle);
            foreach (var nested in sdl.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                RuntimeHelpers.RunClassConstructor(nested.TypeHandle);
            }
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or BadImageFormatException)
        {
            // The game's constructor meets the same failure and reports it.
        }
    }

    protected override void Initialize()
    {
        StartupClock.Mark("device");
        base.Initialize();
        WindowIcon.Set(Window, options.Icon is { } icon ? Path.Combine(Resources.Root, icon) : null);
        placement.RestorePosition();
    }

    protected override void LoadContent()
    {
        var pp = GraphicsDevice.PresentationParameters;
        pages.Create(GraphicsDevice, Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight).Scale);
        pacer.Start();
    }

    protected override void UnloadContent()
    {
        pages.Dispose();
        shots.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (frameOpen)
        {
            // The last frame was not drawn (the window was hidden): still finish it.
            engine.BuildDrawList();
            engine.EndFrame();
            frameOpen = false;
        }

        var dt = pacer.FrameSeconds(frames > 0);
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        input.Feed(new InputFrame(
            engine,
            Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight),
            client.Width > 0 ? (float)pp.BackBufferWidth / client.Width : 1f,
            client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1f,
            IsActive,
            engine.Time.Elapsed));
        if (input.FullscreenToggleRequested)
        {
            input.FullscreenToggleRequested = false;
            fullScreen.Toggle();
        }

        if (input.WindowSizeRequested is { } size)
        {
            input.WindowSizeRequested = null;
            placement.Resize(size);
        }

        engine.Tick(dt);
        if (frames == 0)
        {
            StartupClock.Mark("updated");
        }

        frameOpen = true;
        ShowCursor(engine.UI.OverClickableButton);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (pages.Renderer is null || !frameOpen)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        pages.Follow(GraphicsDevice, box.Scale);

        var before = GraphicsDevice.Metrics;
        pages.Renderer!.Draw(engine.BuildDrawList(), box);
        var used = GraphicsDevice.Metrics - before;
        DrawCalls = (int)used.DrawCount;
        TextureSwitches = (int)used.TextureCount;
        shots.FrameDrawn = true;

        engine.EndFrame();
        frameOpen = false;
        shots.TakePending();

        frames++;
        if (frames == 1)
        {
            LogFirstFrame(pp);
        }

        base.Draw(gameTime);
        if (exitRequested || input.ExitRequested)
        {
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        placement.Remember();
        if (frames > 1)
        {
            Log.Info($"{frames} frames, {pacer.WallSeconds / frames * 1000.0:0.00} ms a frame on average; {DrawCalls} draw calls and {TextureSwitches} texture switches in the last frame");
        }

        base.OnExiting(sender, args);
    }

    private void LogFirstFrame(PresentationParameters pp)
    {
        var c = Window.ClientBounds;
        var sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        StartupClock.Mark("drawn");
        Log.Info($"first frame drawn {sinceProcess:0} ms after the process started ({Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds:0} ms after Main); {DrawCalls} draw calls; window {c.Width}x{c.Height}, back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}");
        Log.Info(StartupClock.Describe());
    }

    private void ShowCursor(bool hand)
    {
        if (hand != handCursor)
        {
            handCursor = hand;
            XnaMouse.SetCursor(hand ? MouseCursor.Hand : MouseCursor.Arrow);
        }
    }
}
