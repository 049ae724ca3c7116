using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using StbImageSharp;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The game in a desktop window. One frame: input (mouse through the letterbox, typed text,
/// or the input script), the engine's update, the draw list into the 750 x 1334 render
/// target, that target scaled letterboxed into the window, then the engine's end of frame.
/// </summary>
internal sealed class DesktopGame : Game
{
    /// <summary>Frames faster than this are slowed down to about 60 a second (vsync is not always honoured).</summary>
    private const double FastFrameSeconds = 1.0 / 70.0;
    private const double TargetFrameSeconds = 1.0 / 60.0;
    private const float MaxFrameSeconds = 0.1f;

    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private readonly IAudioBackend audio;
    private readonly List<InputScript.Command> due = [];
    private readonly List<string> pendingShots = [];
    private readonly long startTimestamp;
    private readonly PictureReader pictures = new();
    private readonly Engine engine;
    private RenderTarget2D? target;
    private SpriteAtlas? atlas;
    private TextRenderer? text;
    private DrawListRenderer? renderer;
    private long lastFrameStart;
    private bool frameOpen;
    private bool exitAfterFrame;
    private bool altEnterSeen;
    private Vector2 scriptPointer = new(Screen.Width / 2f, Screen.Height / 2f);
    private bool scriptHeld;
    private double wallSeconds;
    private long frames;

    public DesktopGame(SceneRegistry registry, HostOptions options, long startTimestamp)
    {
        this.options = options;
        this.startTimestamp = startTimestamp;
        audio = MonoGameAudioBackend.Create();
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            HardwareModeSwitch = false,
            IsFullScreen = options.Fullscreen,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var (w, h) = WindowSize(GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Floorcraft";
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;

        // The scene is built before the window opens, so its pictures decode while the window and the GPU start.
        engine = new Engine(registry, audio, new SdlClipboard(), new RenderTargetCapture(() => target));
        engine.Boot(options.StartScene, options.SystemObject);
        pictures.ReadAhead(engine.Scene);
    }

    /// <summary>Draw calls of the last frame, the final scaling into the window included.</summary>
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

    /// <summary>A portrait window as tall as the screen allows with a margin, never taller than the layout.</summary>
    internal static (int Width, int Height) WindowSize(int displayHeight)
    {
        var margin = Math.Max(80, displayHeight / 10);
        var h = Math.Clamp(displayHeight - margin, 320, Screen.Height);
        return ((int)MathF.Round(h * (float)Screen.Width / Screen.Height), h);
    }

    protected override void Initialize()
    {
        base.Initialize();
        SetIcon();
    }

    protected override void LoadContent()
    {
        target = new RenderTarget2D(GraphicsDevice, Screen.Width, Screen.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        atlas = new SpriteAtlas(GraphicsDevice, SpriteAtlas.DefaultPageSize, pictures);
        text = new TextRenderer(Path.Combine(Resources.Root, TextRenderer.FontResource), atlas.FirstPage, atlas.SpriteArea);
        renderer = new DrawListRenderer(GraphicsDevice, atlas, text);
        lastFrameStart = Stopwatch.GetTimestamp();
    }

    protected override void UnloadContent()
    {
        text?.Dispose();
        atlas?.Dispose();
        target?.Dispose();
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
        FeedInput();
        engine.Tick(dt);
        frameOpen = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null || target is null || !frameOpen)
        {
            return;
        }

        var before = GraphicsDevice.Metrics;
        renderer.Draw(engine.BuildDrawList(), target);
        var pp = GraphicsDevice.PresentationParameters;
        renderer.Present(target, Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight));
        var used = GraphicsDevice.Metrics - before;
        DrawCalls = (int)used.DrawCount;
        TextureSwitches = (int)used.TextureCount;

        engine.EndFrame();
        frameOpen = false;
        foreach (var shot in pendingShots)
        {
            engine.Capture.Capture(shot);
        }

        pendingShots.Clear();
        frames++;
        if (frames == 1)
        {
            var c = Window.ClientBounds;
            var sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info($"first frame drawn {sinceProcess:0} ms after the process started ({Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds:0} ms after Main); {DrawCalls} draw calls; window {c.Width}x{c.Height}, back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}");
        }

        base.Draw(gameTime);
        if (exitAfterFrame)
        {
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (frames > 1)
        {
            Log.Info($"{frames} frames, {wallSeconds / frames * 1000.0:0.00} ms a frame on average; {DrawCalls} draw calls and {TextureSwitches} texture switches in the last frame");
        }

        base.OnExiting(sender, args);
    }

    /// <summary>The length of this frame: fixed for scripted runs, else the wall clock (sleeping off frames that come far too fast).</summary>
    private float FrameSeconds()
    {
        var since = Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
        if (since < FastFrameSeconds && !options.Uncapped)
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

    private void FeedInput()
    {
        if (options.Script is { } script)
        {
            RunScript(script);
            Pointer.Feed(scriptPointer, scriptHeld, true);
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        var m = XnaMouse.GetState();
        var client = Window.ClientBounds;

        // The mouse is in window points; the back buffer may have more pixels (high density screens).
        var sx = client.Width > 0 ? (float)pp.BackBufferWidth / client.Width : 1f;
        var sy = client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1f;
        var inside = box.ToScreen(new Vector2(m.X * sx, m.Y * sy), out var screen) && IsActive;
        Pointer.Feed(screen, m.LeftButton == ButtonState.Pressed, inside);
    }

    private void RunScript(InputScript script)
    {
        script.TakeDue(Time.Elapsed, due);
        foreach (var c in due)
        {
            switch (c.Kind)
            {
                case InputScript.Kind.Move:
                    scriptPointer = c.Point;
                    break;
                case InputScript.Kind.Down:
                    scriptHeld = true;
                    break;
                case InputScript.Kind.Up:
                    scriptHeld = false;
                    break;
                case InputScript.Kind.Text:
                    Platform.Keyboard.FeedText(c.Text);
                    break;
                case InputScript.Kind.Key:
                    Platform.Keyboard.FeedKey(c.Key);
                    break;
                case InputScript.Kind.Shot:
                    pendingShots.Add(c.Text);
                    break;
                case InputScript.Kind.Exit:
                    exitAfterFrame = true;
                    break;
            }
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (options.Script is not null)
        {
            return;
        }

        var ch = e.Character;
        if (!char.IsControl(ch))
        {
            Platform.Keyboard.FeedText(ch.ToString());
            return;
        }

        switch (e.Key)
        {
            case Keys.Back:
                Platform.Keyboard.FeedKey(EditKey.Backspace);
                break;
            case Keys.Delete:
                Platform.Keyboard.FeedKey(EditKey.Delete);
                break;
            case Keys.Enter when !altEnterSeen:
                Platform.Keyboard.FeedKey(EditKey.Enter);
                break;
        }

        altEnterSeen = false;
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = XnaKeyboard.GetState();
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var ctrl = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        switch (e.Key)
        {
            case Keys.F11:
                ToggleFullscreen();
                return;
            case Keys.Enter when alt:
                altEnterSeen = true;
                ToggleFullscreen();
                return;
        }

        if (options.Script is not null)
        {
            return;
        }

        switch (e.Key)
        {
            case Keys.Left:
                Platform.Keyboard.FeedKey(EditKey.Left);
                break;
            case Keys.Right:
                Platform.Keyboard.FeedKey(EditKey.Right);
                break;
            case Keys.Home:
                Platform.Keyboard.FeedKey(EditKey.Home);
                break;
            case Keys.End:
                Platform.Keyboard.FeedKey(EditKey.End);
                break;
            case Keys.V when ctrl:
                Platform.Keyboard.FeedKey(EditKey.Paste);
                break;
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
            var (w, h) = WindowSize(GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
        }

        graphics.ApplyChanges();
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
