using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Draws a frame's draw list into the layout-sized render target with one sprite batch:
/// sprites and plain rectangles from the atlas pages, text from the font's glyph pages.
/// Everything is premultiplied alpha.
/// </summary>
internal sealed class DrawListRenderer(GraphicsDevice device, SpriteAtlas atlas, TextRenderer text)
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly SpriteBatch batch = new(device);

    public void Draw(DrawList list, RenderTarget2D target)
    {
        device.SetRenderTarget(target);
        var bg = list.Background;
        device.Clear(new XnaColor(bg.R, bg.G, bg.B, 1f));
        Rectangle? clip = null;
        Begin(clip);
        foreach (ref readonly var item in list.Items)
        {
            // A change of clip rectangle ends the batch: the scissor applies to a whole batch.
            Rectangle? want = item.Clipped ? ScissorOf(item.Clip, target) : null;
            if (want != clip)
            {
                batch.End();
                clip = want;
                Begin(clip);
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
                    text.Draw(batch, item.Text ?? "", item.FontSize, item.Align, item.Dest, color, item.Caret, atlas.White, item.Ellipsis);
                    break;
            }
        }

        batch.End();
        device.SetRenderTarget(null);
    }

    /// <summary>The layout picture scaled into the window with bars (drawn in the window's clear colour).</summary>
    public void Present(RenderTarget2D target, Letterbox box)
    {
        device.Clear(XnaColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, new Vector2(box.X, box.Y), null, XnaColor.White, 0f, Vector2.Zero, box.Scale, SpriteEffects.None, 0f);
        batch.End();
    }

    private void Begin(Rectangle? clip)
    {
        if (clip is { } r)
        {
            device.ScissorRectangle = r;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip is null ? RasterizerState.CullNone : Scissored);
    }

    private static Rectangle ScissorOf(RectF r, RenderTarget2D target)
    {
        var x = Math.Clamp((int)MathF.Floor(r.X), 0, target.Width);
        var y = Math.Clamp((int)MathF.Floor(r.Y), 0, target.Height);
        var right = Math.Clamp((int)MathF.Ceiling(r.Right), x, target.Width);
        var bottom = Math.Clamp((int)MathF.Ceiling(r.Y + r.Height), y, target.Height);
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
