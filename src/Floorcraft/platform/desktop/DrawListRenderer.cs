using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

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

    /// <summary>The background quad reaches a little past the layout so the clip's rounded edge is always covered.</summary>
    private static readonly RectF BackgroundArea = new(-2f, -2f, Screen.Width + 4f, Screen.Height + 4f);

    private readonly SpriteBatch batch = new(device);

    /// <summary>Draws the list into the target (null: the back buffer) with the layout placed by box.</summary>
    public void Draw(DrawList list, Letterbox box, RenderTarget2D? target = null)
    {
        device.SetRenderTarget(target);
        var whole = box.PixelBounds;
        var bg = list.Background;
        var background = new XnaColor(bg.R, bg.G, bg.B, 1f);
        var quad = !ClearBackground(whole, background);
        device.ScissorRectangle = whole;
        var transform = Matrix.CreateScale(box.Scale, box.Scale, 1f) * Matrix.CreateTranslation(box.X, box.Y, 0f);
        var clip = whole;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, Clipped, null, transform);
        if (quad)
        {
            DrawEntry(atlas.White, BackgroundArea, background, false);
        }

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
        if (target is not null)
        {
            device.SetRenderTarget(null);
        }
    }

    /// <summary>
    /// The layout's pixels its background. Where the layout fills the target (a window of the
    /// layout's shape, a capture) one clear does it, which costs the rasteriser next to nothing;
    /// otherwise the bars are cleared black and the caller covers the layout with a quad (a clear
    /// ignores the viewport, and a scissored one is not reliable across MonoGame's back-buffer flip).
    /// False when the quad is needed.
    /// </summary>
    private bool ClearBackground(Rectangle layout, XnaColor background)
    {
        if (layout == device.Viewport.Bounds)
        {
            device.Clear(background);
            return true;
        }

        device.Clear(XnaColor.Black);
        return false;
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
