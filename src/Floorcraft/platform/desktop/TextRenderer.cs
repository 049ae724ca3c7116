using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Text in a box with the bundled font: "\n" breaks lines, each line aligned left, centre or
/// right, the block centred vertically. Fonts come in a few fixed sizes (each size is its own
/// glyph set): the one just above the size in window pixels, so glyphs are rasterised near the
/// size they are drawn at and stay sharp in any window.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Extra space between lines, in font sizes.</summary>
    private const float LineGap = 0.2f;

    /// <summary>Steps of at most 1.25, so a glyph is never drawn below 0.8 of its raster size (and never from a mip level).</summary>
    private static readonly float[] Sizes = [10f, 12f, 14f, 16f, 20f, 24f, 28f, 32f, 40f, 48f, 56f, 64f, 80f, 96f, 112f, 128f, 160f, 192f];

    private readonly Dictionary<(string Line, int Width, float Size), string> cutCache = [];
    private readonly FontSystem fonts;
    private readonly DynamicSpriteFont[] bySize = new DynamicSpriteFont[Sizes.Length];
    private readonly Dictionary<string, string[]> lineCache = new(StringComparer.Ordinal);
    private readonly Dictionary<LayoutKey, TextLayout> layouts = [];
    private readonly StringBuilder prefix = new(64);

    /// <summary>
    /// Glyphs go into the shared page below usedSpace, so text and sprites draw from one texture.
    /// The fallback, when its file is there, gives the glyphs the face lacks.
    /// </summary>
    public TextRenderer(string fontFile, string? fallbackFile, Texture2D sharedPage, Rectangle usedSpace)
    {
        if (!File.Exists(fontFile))
        {
            throw new ResourceMissingException($"The font \"{fontFile}\" is missing from the resource folder.");
        }

        fonts = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            ExistingTexture = sharedPage,
            ExistingTextureUsedSpace = usedSpace,
        });
        fonts.AddFont(File.ReadAllBytes(fontFile));
        if (fallbackFile is not null && File.Exists(fallbackFile))
        {
            fonts.AddFont(File.ReadAllBytes(fallbackFile));
        }
    }

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// Draws the text in layout units into a batch whose transform is the letterbox's (which picks
    /// the raster size and the pixel grid); color is premultiplied. Caret is a character index or -1.
    /// Ellipsis cuts lines wider than the box.
    /// </summary>
    public void Draw(SpriteBatch batch, Letterbox window, string text, float fontSize, TextAlign align, RectF box, XnaColor color, int caret, AtlasEntry white, bool ellipsis = false)
    {
        var layout = LayoutOf(new LayoutKey(text, fontSize, align, box.Width, box.Height, ellipsis, window.Scale));
        var font = layout.Font;
        var top = box.Y + layout.Top;
        var lineStart = 0;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];

            // The same sums as laying out from scratch, so a label lands on the same pixels wherever it scrolls.
            var x = align == TextAlign.Right ? box.Right + layout.Offsets[i] : box.X + layout.Offsets[i];
            var y = top + i * layout.Advance;
            if (line.Length > 0)
            {
                var at = new Vector2(window.SnapToPixel(x, window.X), window.SnapToPixel(y, window.Y));
                font.DrawText(batch, line, at, color, 0f, default, layout.Scale);
            }

            if (caret >= lineStart && caret <= lineStart + line.Length)
            {
                prefix.Clear().Append(line, 0, caret - lineStart);
                var cx = x + (prefix.Length == 0 ? 0f : font.MeasureString(prefix, layout.Scale).X);
                var thickness = MathF.Max(2f, fontSize / 16f);
                batch.Draw(white.Texture, new Rectangle((int)MathF.Round(cx), (int)MathF.Round(y), (int)thickness, (int)MathF.Ceiling(layout.LineHeight)), white.Source, color);
                caret = -1;
            }

            lineStart += line.Length + 1;
        }
    }

    /// <summary>
    /// The lines of a text as drawn (cut and measured, placed in a box of this size), worked out
    /// once: a label keeps its text, size and box from frame to frame, and a scrolling one only moves.
    /// </summary>
    private TextLayout LayoutOf(in LayoutKey key)
    {
        if (layouts.TryGetValue(key, out var layout))
        {
            return layout;
        }

        if (layouts.Count > 512)
        {
            layouts.Clear();
        }

        var fontSize = key.FontSize;
        var (font, raster) = FontFor(fontSize * key.WindowScale);
        var scale = fontSize > 0f ? fontSize / raster : 1f;
        var scaleV = new Vector2(scale);
        var lineHeight = font.LineHeight * scale;
        var lines = (string[])Lines(key.Text).Clone();
        var offsets = new float[lines.Length];
        var advance = lineHeight + fontSize * LineGap;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = key.Ellipsis ? Cut(lines[i], font, scaleV, key.Width) : lines[i];
            var width = line.Length == 0 ? 0f : font.MeasureString(line, scaleV).X;
            lines[i] = line;
            offsets[i] = key.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => -width,
                _ => (key.Width - width) / 2f,
            };
        }

        layout = new TextLayout(font, scaleV, lineHeight, advance, (key.Height - lineHeight - advance * (lines.Length - 1)) / 2f, lines, offsets);
        layouts[key] = layout;
        return layout;
    }

    private static string PairedSurrogates(string text)
    {
        char[]? fixedText = null;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                fixedText ??= text.ToCharArray();
                fixedText[i] = '\uFFFD';
            }
        }

        return fixedText is null ? text : new string(fixedText);
    }

    private string Cut(string line, DynamicSpriteFont font, Vector2 scale, float width)
    {
        var key = (line, (int)width, scale.X);
        if (cutCache.TryGetValue(key, out var cut))
        {
            return cut;
        }

        if (cutCache.Count > 512)
        {
            cutCache.Clear();
        }

        cut = Ellipsized(line, font, scale, width);
        cutCache[key] = cut;
        return cut;
    }

    // Apart from Cut, so the measuring closure is made only when a line is measured, not on every look-up.
    private static string Ellipsized(string line, DynamicSpriteFont font, Vector2 scale, float width) =>
        TextFit.Ellipsize(line, width, s => font.MeasureString(s, scale).X);

    /// <summary>The font rasterised at the smallest fixed size not below pixels (the largest above all of them).</summary>
    private (DynamicSpriteFont Font, float RasterSize) FontFor(float pixels)
    {
        var i = RasterIndex(pixels);
        return (bySize[i] ??= fonts.GetFont(Sizes[i]), Sizes[i]);
    }

    internal static float RasterSize(float pixels) => Sizes[RasterIndex(pixels)];

    private static int RasterIndex(float pixels)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels - 0.01f)
        {
            i++;
        }

        return i;
    }

    private string[] Lines(string text)
    {
        if (lineCache.TryGetValue(text, out var lines))
        {
            return lines;
        }

        if (lineCache.Count > 512)
        {
            lineCache.Clear();
        }

        // An unpaired surrogate (text from outside) would stop the font's code point walk; U+FFFD keeps the caret's index.
        lines = PairedSurrogates(text).Split('\n');
        lineCache[text] = lines;
        return lines;
    }

    /// <summary>Everything a text's lines and their places in the box depend on (the box's place only moves them).</summary>
    private readonly record struct LayoutKey(string Text, float FontSize, TextAlign Align, float Width, float Height, bool Ellipsis, float WindowScale);

    /// <summary>Offsets: from the box's left edge, or its right one for right-aligned text; Top: from the box's top.</summary>
    private sealed record TextLayout(DynamicSpriteFont Font, Vector2 Scale, float LineHeight, float Advance, float Top, string[] Lines, float[] Offsets);
}
