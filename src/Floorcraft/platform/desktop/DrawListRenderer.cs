using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using Color = Floorcraft.Platform.Draw.Color;
using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Draws a frame's draw list with one sprite batch straight into the window (or a layout-sized
/// target for a capture): the 750 x 1334 layout scaled into its letterbox, clipped to it, the
/// bars black. Sprites and plain rectangles come from the atlas pages, text from the font's
/// glyphs on the first page. Everything is premultiplied alpha.
/// </summary>
internal sealed class DrawListRenderer(GraphicsDevice device, SpriteAtlas atlas, TextRenderer text)
{
    /// <summary>
    /// Bilinear within one mip level, the level chosen so it is never magnified (the bias), which
    /// keeps edges as sharp as the art at any size (plain pages, above half the layout size: bilinear
    /// alone); text, drawn near its raster size, always reads level 0.
    /// </summary>
    private static readonly SamplerState Sampler = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
        MipMapLevelOfDetailBias = -0.5f,
    };

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private static readonly RasterizerState Unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    private readonly SpriteBatch batch = new(device);

    /// <summary>Draws the list into the target (null: the back buffer) with the layout placed by box.</summary>
    public void Draw(DrawList list, Letterbox box, RenderTarget2D? target = null)
    {
        device.SetRenderTarget(target);
        var whole = box.PixelBounds;
        var bg = list.Background;

        // The whole target takes the layout's background in one clear, which costs the rasteriser
        // next to nothing; the bars around the layout (often a pixel, from rounding) are made black
        // after the frame, outside its clip.
        device.Clear(new XnaColor(bg.R, bg.G, bg.B, 1f));
        device.ScissorRectangle = whole;
        var transform = Matrix.CreateScale(box.Scale, box.Scale, 1f) * Matrix.CreateTranslation(box.X, box.Y, 0f);
        var clip = whole;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, Clipped, null, transform);

        foreach (ref readonly var item in list.Items)
        {
            // A change of clip rectangle (a scrolling list) ends the batch: the scissor applies to a whole batch.
            var want = item.Clipped ? ScissorOf(item.Clip, box, whole) : whole;
            if (want != clip)
            {
                batch.End();
                clip = want;
                device.ScissorRectangle = clip;
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, Clipped, null, transform);
            }

            var color = Premultiplied(item.Color);
            switch (item.Kind)
            {
                case DrawKind.Sprite when item.Sprite is not null:
                    DrawEntry(atlas.Get(item.Sprite), item.Dest, color, item.FlipX);
                    break;
                case DrawKind.Rect:
                    DrawEntry(atlas.White, item.Dest, color, false);
                    break;
                case DrawKind.Text when item.Text is { Length: > 0 } || item.Caret >= 0:
                    text.Draw(batch, box, item.Text ?? "", item.FontSize, item.Align, item.Dest, color, item.Caret, atlas.White, item.Ellipsis);
                    break;
            }
        }

        batch.End();
        DrawBars(whole);
        if (target is not null)
        {
            device.SetRenderTarget(null);
        }
    }

    /// <summary>
    /// Black over whatever of the target lies outside the layout (a clear ignores the viewport,
    /// and a scissored one is not reliable across MonoGame's back-buffer flip); nothing when the
    /// layout fills the target (a window of the layout's shape, a capture).
    /// </summary>
    private void DrawBars(Rectangle layout)
    {
        var all = device.Viewport.Bounds;
        if (layout == all)
        {
            return;
        }

        var white = atlas.White;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Unclipped);
        Bar(new Rectangle(all.Left, all.Top, all.Width, layout.Top - all.Top));
        Bar(new Rectangle(all.Left, layout.Bottom, all.Width, all.Bottom - layout.Bottom));
        Bar(new Rectangle(all.Left, layout.Top, layout.Left - all.Left, layout.Height));
        Bar(new Rectangle(layout.Right, layout.Top, all.Right - layout.Right, layout.Height));
        batch.End();

        void Bar(Rectangle r)
        {
            if (r.Width > 0 && r.Height > 0)
            {
                batch.Draw(white.Texture, r, white.Source, XnaColor.Black);
            }
        }
    }

    /// <summary>A clip given in layout units as window pixels, never outside the letterbox.</summary>
    private static Rectangle ScissorOf(RectF r, Letterbox box, Rectangle whole)
    {
        var x = Math.Clamp((int)MathF.Floor(box.X + r.X * box.Scale), whole.Left, whole.Right);
        var y = Math.Clamp((int)MathF.Floor(box.Y + r.Y * box.Scale), whole.Top, whole.Bottom);
        var right = Math.Clamp((int)MathF.Ceiling(box.X + r.Right * box.Scale), x, whole.Right);
        var bottom = Math.Clamp((int)MathF.Ceiling(box.Y + (r.Y + r.Height) * box.Scale), y, whole.Bottom);
        return new Rectangle(x, y, right - x, bottom - y);
    }

    private void DrawEntry(AtlasEntry e, RectF dest, XnaColor color, bool flipX)
    {
        var scale = new Vector2(dest.Width / e.Source.Width, dest.Height / e.Source.Height);
        batch.Draw(e.Texture, new Vector2(dest.X, dest.Y), e.Source, color, 0f, Vector2.Zero, scale,
            flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
    }

    private static XnaColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }
}
