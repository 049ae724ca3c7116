/*
 * Draws a fixed sprite list frame after frame and prints the time per frame. LoadContent turns the
 * list into ready-made draw entries, Draw fits the layout to the back buffer, and DrawSprites does
 * the drawing for both the window and the optional screenshot. The report sits in the OnDone
 * callback handed to FrameClock and uses the draw call count left by the latest Draw.
 */
using Floorcraft.WindowBench;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Floorcraft.BareWindow;

/// <summary>
/// The plain way to draw a list of sprites with MonoGame: each PNG its own Texture2D, one
/// SpriteBatch Begin/End straight into the back buffer, the 750 x 1334 layout scaled into it
/// with a transform matrix and clipped to it with a scissor. Vsync off, no frame cap.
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
    /// <summary>
    /// The scissor rectangle has no effect unless the rasterizer state enables the test, so Begin
    /// must be given this state.
    /// </summary>
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private SpriteBatch? batch;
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
                    using var target = new RenderTarget2D(GraphicsDevice, LayoutWidth, LayoutHeight);
                    GraphicsDevice.SetRenderTarget(target);
                    // The target has exactly the layout's size, so one layout unit is one pixel
                    // and the picture does not depend on the window.
                    DrawSprites(Matrix.Identity, new Rectangle(0, 0, LayoutWidth, LayoutHeight));
                    // The target has to be unbound before its pixels can be read back for the PNG.
                    GraphicsDevice.SetRenderTarget(null);
                    using var fs = File.Create(shot);
                    target.SaveAsPng(fs, target.Width, target.Height);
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
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([Color.White]);
        draws = new (Texture2D, Vector2, Vector2, Color, SpriteEffects)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var t = white;
            // Without a file, t stays the white pixel, which the sprite's colour tints. With one,
            // TryGetValue sets t to the cached texture, or to null on a miss, and the file is then
            // loaded once.
            if (s.File is not null && !textures.TryGetValue(s.File, out t))
            {
                t = Texture2D.FromFile(GraphicsDevice, s.File);
                textures[s.File] = t;
            }

            // Scale is wanted size over texture size: a 100 pixel wide texture with W 200 gets 2,
            // and the 1 x 1 white pixel gets W and H themselves.
            draws[i] = (t, new Vector2(s.X, s.Y), new Vector2(s.W / t.Width, s.H / t.Height), new Color(s.R, s.G, s.B, s.A),
                s.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var before = GraphicsDevice.Metrics;
        var pp = GraphicsDevice.PresentationParameters;
        // The smaller ratio keeps the whole layout visible. At 1920 x 1080, k is min(2.56, 0.81),
        // the layout is about 607 pixels wide and x is about 656, which leaves black bars left and
        // right.
        var k = MathF.Min((float)pp.BackBufferWidth / LayoutWidth, (float)pp.BackBufferHeight / LayoutHeight);
        var x = (pp.BackBufferWidth - LayoutWidth * k) / 2f;
        var y = (pp.BackBufferHeight - LayoutHeight * k) / 2f;
        // The sprite transform does not apply to the scissor, so the clip is worked out in back
        // buffer pixels.
        var clip = new Rectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(LayoutWidth * k), (int)MathF.Round(LayoutHeight * k));
        DrawSprites(Matrix.CreateScale(k, k, 1f) * Matrix.CreateTranslation(x, y, 0f), clip);
        // Read before base.Draw, so the difference covers DrawSprites alone.
        drawCalls = (GraphicsDevice.Metrics - before).DrawCount;
        base.Draw(gameTime);
    }

    private void DrawSprites(Matrix transform, Rectangle clip)
    {
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.ScissorRectangle = clip;
        // Deferred mode keeps the call order: the background goes first, and later sprites cover
        // earlier ones.
        batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, Clipped, null, transform);
        // Two extra units on each side cover a clip edge that rounding has moved outward.
        batch.Draw(white!, new Rectangle(-2, -2, LayoutWidth + 4, LayoutHeight + 4), background);
        foreach (var (t, at, scale, color, flip) in draws)
        {
            batch.Draw(t, at, null, color, 0f, Vector2.Zero, scale, flip, 0f);
        }

        batch.End();
    }

    protected override void UnloadContent()
    {
        foreach (var t in textures.Values)
        {
            t.Dispose();
        }

        // The white pixel is not in the dictionary, so it needs its own Dispose.
        white?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
