using Floorcraft.WindowBench;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Floorcraft.BareWindow;

/// <summary>
/// The plain way to draw a list of sprites with MonoGame: each PNG its own Texture2D, one
/// SpriteBatch Begin/End into a 750 x 1334 render target, then that target scaled into the
/// back buffer. Vsync off, no frame cap.
/// </summary>
internal sealed class SpriteLoop : Game
{
    private const int LayoutWidth = 750;
    private const int LayoutHeight = 1334;

    private readonly string listFile;
    private readonly FrameClock clock;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private (Texture2D Texture, Vector2 At, Vector2 Scale, Color Color, SpriteEffects Flip)[] draws = [];
    private Color background;
    private SpriteBatch? batch;
    private RenderTarget2D? target;
    private Texture2D? white;
    private long drawCalls;

    public SpriteLoop(string listFile, int width, int height, int warmup, int frames, string? shot)
    {
        this.listFile = listFile;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        clock = new FrameClock(this, warmup, frames)
        {
            OnDone = () =>
            {
                if (shot is not null)
                {
                    using var fs = File.Create(shot);
                    target!.SaveAsPng(fs, target.Width, target.Height);
                }

                Console.WriteLine($"bare {clock!.MsPerFrame:0.000} ms/frame, {drawCalls} draw calls, {draws.Length} sprites, {textures.Count} textures");
            },
        };
        Components.Add(clock);
    }

    protected override void LoadContent()
    {
        var (bg, sprites) = SpriteListFile.Read(listFile);
        background = new Color(bg.R, bg.G, bg.B);
        batch = new SpriteBatch(GraphicsDevice);
        target = new RenderTarget2D(GraphicsDevice, LayoutWidth, LayoutHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([Color.White]);
        draws = new (Texture2D, Vector2, Vector2, Color, SpriteEffects)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var t = white;
            if (s.File is not null && !textures.TryGetValue(s.File, out t))
            {
                t = Texture2D.FromFile(GraphicsDevice, s.File);
                textures[s.File] = t;
            }

            draws[i] = (t, new Vector2(s.X, s.Y), new Vector2(s.W / t.Width, s.H / t.Height), new Color(s.R, s.G, s.B, s.A),
                s.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var before = GraphicsDevice.Metrics;
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(background);
        batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (t, at, scale, color, flip) in draws)
        {
            batch.Draw(t, at, null, color, 0f, Vector2.Zero, scale, flip, 0f);
        }

        batch.End();
        GraphicsDevice.SetRenderTarget(null);

        var pp = GraphicsDevice.PresentationParameters;
        var k = MathF.Min((float)pp.BackBufferWidth / LayoutWidth, (float)pp.BackBufferHeight / LayoutHeight);
        var at2 = new Vector2((pp.BackBufferWidth - LayoutWidth * k) / 2f, (pp.BackBufferHeight - LayoutHeight * k) / 2f);
        GraphicsDevice.Clear(Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, at2, null, Color.White, 0f, Vector2.Zero, k, SpriteEffects.None, 0f);
        batch.End();
        drawCalls = (GraphicsDevice.Metrics - before).DrawCount;
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        foreach (var t in textures.Values)
        {
            t.Dispose();
        }

        white?.Dispose();
        target?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
