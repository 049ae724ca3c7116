using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using StbImageSharp;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The game in a desktop window. One frame: the input source feeds the engine, the engine's
/// update, the draw list drawn straight into the window at its own resolution (the layout
/// scaled into its letterbox), then the engine's end of frame. A capture draws the last list
/// once more into a 750 x 1334 target. Services are built by the program and handed in.
/// </summary>
internal sealed class DesktopGame : Game
{
    /// <summary>Frames faster than this are slowed down to about 60 a second (vsync is not always honoured).</summary>
    private const double FastFrameSeconds = 1.0 / 70.0;
    private const double TargetFrameSeconds = 1.0 / 60.0;
    private const float MaxFrameSeconds = 0.1f;

    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private readonly IInputSource input;
    private readonly long startTimestamp;
    private readonly PictureReader pictures = new();
    private readonly Engine engine;
    private RenderTarget2D? layoutTarget;
    private SpriteAtlas? atlas;
    private TextRenderer? text;
    private DrawListRenderer? renderer;
    private long lastFrameStart;
    private bool frameOpen;
    private volatile bool exitRequested;
    private bool handCursor;
    private double wallSeconds;
    private long frames;
    private bool drawn;

    public DesktopGame(SceneRegistry registry, HostOptions options, EngineServices services, IInputSource input, long startTimestamp)
        : this(() => new HostParts(registry, options, services, input), startTimestamp)
    {
    }

    /// <summary>
    /// The parts are asked for once the window library has started (the base constructor), so
    /// the program can read its settings and build its services meanwhile; an exception from
    /// them ends the construction.
    /// </summary>
    public DesktopGame(Func<HostParts> parts, long startTimestamp)
    {
        StartupClock.Mark("window");
        var (registry, options, services, input) = parts();
        this.options = options;
        this.input = input;
        this.startTimestamp = startTimestamp;
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            HardwareModeSwitch = false,
            IsFullScreen = options.Fullscreen,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = WindowSize(display.Height);
        var prefs = services.Preferences;
        if (options.WindowSize is { } forced)
        {
            (w, h) = forced;
        }
        else if (prefs.WindowWidth > 0 && prefs.WindowHeight > 0)
        {
            // The size the player left it at, as long as it still fits this display.
            (w, h) = (Math.Min(prefs.WindowWidth, display.Width), Math.Min(prefs.WindowHeight, display.Height));
        }

        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;

        // Binding the window again after drawing a capture must not wipe what the frame drew.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        prefs.Changed += () =>
        {
            if (prefs.Fullscreen != graphics.IsFullScreen)
            {
                ToggleFullscreen();
            }
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Floorcraft";
        Window.KeyDown += OnKeyDown;
        input.Connect(Window);

        // The scene is built before the window opens, so its pictures decode while the window and the GPU start.
        engine = new Engine(registry, services);
        engine.Boot(options.StartScene, options.SystemObject);
        var (fw, fh) = options.Fullscreen ? (display.Width, display.Height) : (w, h);
        pictures.MipLevels = WantsMipLevels(false, Letterbox.Fit(fw, fh).Scale);
        pictures.ReadAhead(engine.Scene);
        StartupClock.Mark("scene built");
    }

    /// <summary>
    /// Draws the last frame's draw list once more at the layout's own size and returns the
    /// target it is in (null before the first frame); the window's picture is left as it is.
    /// </summary>
    public RenderTarget2D? DrawLayoutFrame()
    {
        if (renderer is null || !drawn)
        {
            return null;
        }

        layoutTarget ??= new RenderTarget2D(GraphicsDevice, Screen.Width, Screen.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        renderer.Draw(engine.DrawList, Letterbox.Layout, layoutTarget);
        return layoutTarget;
    }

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

    /// <summary>
    /// Whether the atlas pages should carry mip levels at a window scale, given whether they do
    /// now. The sampler's bias reads a smaller level only below half the layout's size, so above
    /// that plain pages draw the same picture, faster; the pages switch back a little above the
    /// line, so a window dragged to and fro across it is not rebuilt at every step.
    /// </summary>
    internal static bool WantsMipLevels(bool now, float scale) => scale < (now ? MipScaleOff : MipScaleOn);

    internal const float MipScaleOn = 0.5f;
    internal const float MipScaleOff = 0.56f;

    /// <summary>The sides a window may be asked for (the command line, a script), in pixels.</summary>
    internal const int MinWindowSide = 64;
    internal const int MaxWindowSide = 8192;

    /// <summary>A portrait window as tall as the screen allows with a margin, never taller than the layout.</summary>
    internal static (int Width, int Height) WindowSize(int displayHeight)
    {
        var margin = Math.Max(80, displayHeight / 10);
        var h = Math.Clamp(displayHeight - margin, 320, Screen.Height);
        return ((int)MathF.Round(h * (float)Screen.Width / Screen.Height), h);
    }

    protected override void Initialize()
    {
        StartupClock.Mark("device");
        base.Initialize();
        SetIcon();
        var prefs = engine.Services.Preferences;
        if (prefs.WindowX != int.MinValue && prefs.WindowY != int.MinValue && !graphics.IsFullScreen)
        {
            Window.Position = new Point(prefs.WindowX, prefs.WindowY);
        }
    }

    protected override void LoadContent()
    {
        var pp = GraphicsDevice.PresentationParameters;
        CreateAtlas(WantsMipLevels(pictures.MipLevels, Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight).Scale), starting: true);
        lastFrameStart = Stopwatch.GetTimestamp();
    }

    private void CreateAtlas(bool mipmapped, bool starting)
    {
        pictures.MipLevels = mipmapped;
        atlas = new SpriteAtlas(GraphicsDevice, SpriteAtlas.DefaultPageSize, pictures, mipmapped);
        if (starting)
        {
            StartupClock.Mark("atlas");
        }

        text = new TextRenderer(Path.Combine(Resources.Root, TextRenderer.FontResource), atlas.FirstPage, atlas.SpriteArea);
        if (starting)
        {
            StartupClock.Mark("font");
        }

        renderer = new DrawListRenderer(GraphicsDevice, atlas, text);
    }

    /// <summary>The window crossed the mip-level line: new pages, filled again as the sprites are drawn.</summary>
    private void RebuildAtlas(bool mipmapped, float scale)
    {
        var started = Stopwatch.GetTimestamp();
        text?.Dispose();
        atlas?.Dispose();
        CreateAtlas(mipmapped, starting: false);
        Log.Info($"window scale {scale:0.00}: the sprite pages are made again {(mipmapped ? "with" : "without")} mip levels ({Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms)");
    }

    protected override void UnloadContent()
    {
        text?.Dispose();
        atlas?.Dispose();
        layoutTarget?.Dispose();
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

        var dt = FrameSeconds();
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        input.Feed(new InputFrame(
            engine,
            Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight),
            client.Width > 0 ? (float)pp.BackBufferWidth / client.Width : 1f,
            client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1f,
            IsActive,
            engine.Time.Elapsed));
        ApplyControls();
        if (input.FullscreenToggleRequested)
        {
            input.FullscreenToggleRequested = false;
            ToggleFullscreen();
        }

        if (input.WindowSizeRequested is { } size)
        {
            input.WindowSizeRequested = null;
            if (!graphics.IsFullScreen)
            {
                graphics.PreferredBackBufferWidth = size.Width;
                graphics.PreferredBackBufferHeight = size.Height;
                graphics.ApplyChanges();
            }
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
        if (renderer is null || !frameOpen)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (atlas is not null && WantsMipLevels(atlas.Mipmapped, box.Scale) != atlas.Mipmapped)
        {
            RebuildAtlas(!atlas.Mipmapped, box.Scale);
        }

        var before = GraphicsDevice.Metrics;
        renderer!.Draw(engine.BuildDrawList(), box);
        var used = GraphicsDevice.Metrics - before;
        DrawCalls = (int)used.DrawCount;
        TextureSwitches = (int)used.TextureCount;
        drawn = true;

        engine.EndFrame();
        frameOpen = false;

        // The window's pixels first, while nothing but this frame has touched the back buffer.
        foreach (var shot in input.PendingWindowShots)
        {
            SaveWindow(shot);
        }

        input.PendingWindowShots.Clear();
        foreach (var shot in input.PendingShots)
        {
            engine.Capture.Capture(shot);
        }

        input.PendingShots.Clear();
        if (input.ScreenshotRequested)
        {
            input.ScreenshotRequested = false;
            SaveScreenshot();
        }

        frames++;
        if (frames == 1)
        {
            var c = Window.ClientBounds;
            var sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            StartupClock.Mark("drawn");
            Log.Info($"first frame drawn {sinceProcess:0} ms after the process started ({Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds:0} ms after Main); {DrawCalls} draw calls; window {c.Width}x{c.Height}, back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}");
            Log.Info(StartupClock.Describe());
        }

        base.Draw(gameTime);
        if (exitRequested || input.ExitRequested)
        {
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Remembered for the next run (the program saves the preferences as it closes).
        var prefs = engine.Services.Preferences;
        prefs.Fullscreen = graphics.IsFullScreen;
        if (!graphics.IsFullScreen)
        {
            var c = Window.ClientBounds;
            (prefs.WindowWidth, prefs.WindowHeight, prefs.WindowX, prefs.WindowY) = (c.Width, c.Height, Window.Position.X, Window.Position.Y);
        }

        if (frames > 1)
        {
            Log.Info($"{frames} frames, {wallSeconds / frames * 1000.0:0.00} ms a frame on average; {DrawCalls} draw calls and {TextureSwitches} texture switches in the last frame");
        }

        base.OnExiting(sender, args);
    }

    /// <summary>Saves the back buffer as drawn this frame (before it is presented) as a PNG file.</summary>
    private void SaveWindow(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        using var picture = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
        picture.SetData(pixels);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var fs = File.Create(full))
        {
            picture.SaveAsPng(fs, w, h);
        }

        Log.Info($"window capture saved: {full} ({w}x{h})");
    }

    /// <summary>The length of this frame: fixed for scripted runs, else the wall clock (sleeping off frames that come far too fast).</summary>
    private float FrameSeconds()
    {
        // Nothing is on the screen to pace before the first frame is drawn (the framework updates twice before it).
        var since = Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
        if (since < FastFrameSeconds && !options.Uncapped && frames > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(TargetFrameSeconds - since));
            since = Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
        }

        lastFrameStart = Stopwatch.GetTimestamp();
        if (frames > 0)
        {
            wallSeconds += since;
        }

        return options.FrameTime ?? (float)Math.Min(since, MaxFrameSeconds);
    }

    /// <summary>The window's own keys, whatever the input source: F11 and Alt+Enter toggle full screen.</summary>
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = XnaKeyboard.GetState();
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (e.Key == Keys.F11 || (e.Key == Keys.Enter && alt))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>The window's own answer to the keys: M mutes (a focus loss is the play scene's to answer).</summary>
    private void ApplyControls()
    {
        var prefs = engine.Services.Preferences;
        if (engine.Controls.WentDown(Control.Mute))
        {
            prefs.Mute = !prefs.Mute;
            prefs.Apply();
            engine.Toast.Show(prefs.Mute ? "ミュート（M で戻す）" : "音を出します");
        }
    }

    /// <summary>F12 or Print Screen: the frame as a PNG in the player's pictures, under Floorcraft.</summary>
    private void SaveScreenshot()
    {
        var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify), "Floorcraft");
        var file = Path.Combine(folder, $"floorcraft-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Directory.CreateDirectory(folder);
            engine.Capture.Capture(file);
            engine.Toast.Show("スクリーンショットを保存しました\n" + file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the screenshot could not be saved in \"{folder}\": {e.Message}");
            engine.Toast.Show("スクリーンショットを保存できませんでした");
        }
    }

    private void ShowCursor(bool hand)
    {
        if (hand != handCursor)
        {
            handCursor = hand;
            XnaMouse.SetCursor(hand ? MouseCursor.Hand : MouseCursor.Arrow);
        }
    }

    private void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            var (w, h) = options.WindowSize ?? WindowSize(GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
        }

        graphics.ApplyChanges();
        engine.Services.Preferences.Fullscreen = graphics.IsFullScreen;
    }

    private void SetIcon()
    {
        var file = Path.Combine(Resources.Root, "Common", "icon.png");
        if (!File.Exists(file))
        {
            return;
        }

        try
        {
            using var fs = File.OpenRead(file);
            var image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
            Sdl.SetWindowIcon(Window.Handle, image.Data, image.Width, image.Height);
        }
        catch (Exception e)
        {
            Log.Warn($"the window icon \"{file}\" was not set: {e.Message}");
        }
    }
}
