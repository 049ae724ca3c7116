/*
 * Draws the rendered outputs onto one PNG sheet per area, for viewing by eye. Write groups the
 * outputs with AreaOf, has Sheet draw each group in parallel, and deletes the sheets of areas that
 * have become empty. Sheet works from the PNG bytes in memory and lays the items out in a grid
 * sorted by path.
 */
using SkiaSharp;

namespace Floorcraft.AssetBuilder;

/// <summary>
/// One overview picture per area of the art, each sprite on a checker background with its
/// resource path under it, for a person to look over the whole set at once.
/// </summary>
internal static class ContactSheets
{
    /// <summary>
    /// Sizes are in pixels. With padding on both sides and the label band, one grid place is 220
    /// wide and 250 high.
    /// </summary>
    private const int Cell = 200;
    private const int Pad = 10;
    private const int Label = 30;
    private const int Columns = 8;
    private const int Header = 56;

    /// <summary>
    /// Matches whole folder prefixes with case, and whatever matches none falls to screens. A new
    /// area name must also go into the clean-up list in Write.
    /// </summary>
    public static string AreaOf(string resourcePath)
    {
        if (resourcePath.StartsWith("Game/Player/", StringComparison.Ordinal)
            || resourcePath.StartsWith("Game/Ojama/", StringComparison.Ordinal)
            || resourcePath.StartsWith("Collection/", StringComparison.Ordinal))
            return "characters";
        if (resourcePath.StartsWith("Game/Item/", StringComparison.Ordinal)
            || resourcePath.StartsWith("Game/HUD/", StringComparison.Ordinal)
            || resourcePath.StartsWith("Game/Bonus/", StringComparison.Ordinal)
            || resourcePath.StartsWith("Common/", StringComparison.Ordinal))
            return "items-and-hud";
        return "screens";
    }

    public static void Write(string dir, IReadOnlyList<Rendered> outputs, SKTypeface typeface)
    {
        Directory.CreateDirectory(dir);
        var areas = outputs.GroupBy(o => AreaOf(o.Decl.ResourcePath)).ToList();
        // Each area has its own file and its own surface; the threads share only the typeface.
        Parallel.ForEach(areas, area =>
        {
            var png = Sheet(area.Key, area.OrderBy(o => o.Decl.ResourcePath, StringComparer.Ordinal).ToList(), typeface);
            File.WriteAllBytes(Path.Combine(dir, area.Key + ".png"), png);
        });
        // Grouping yields no entry for an area without outputs, so its old sheet has to be looked
        // for by name.
        foreach (var name in new[] { "characters", "items-and-hud", "screens" })
            if (areas.All(a => a.Key != name) && File.Exists(Path.Combine(dir, name + ".png")))
                File.Delete(Path.Combine(dir, name + ".png"));
    }

    private static byte[] Sheet(string title, List<Rendered> items, SKTypeface typeface)
    {
        // At least one column, so the division below cannot be by zero. The row count rounds up:
        // 20 items in 8 columns give (20 + 7) / 8 = 3 rows.
        var cols = Math.Min(Columns, Math.Max(1, items.Count));
        var rows = (items.Count + cols - 1) / cols;
        var cw = Cell + 2 * Pad;
        var ch = Cell + Label + 2 * Pad;
        var info = new SKImageInfo(cols * cw, Header + rows * ch, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x3B, 0x2A, 0x33));

        using var titleFont = new SKFont(typeface, 32);
        using var labelFont = new SKFont(typeface, 13);
        using var textPaint = new SKPaint { Color = new SKColor(0xFF, 0xF6, 0xE5), IsAntialias = true };
        canvas.DrawText($"{title} ({items.Count})", Pad, 40, SKTextAlign.Left, titleFont, textPaint);

        using var light = new SKPaint { Color = new SKColor(0xEE, 0xEE, 0xEE) };
        using var dark = new SKPaint { Color = new SKColor(0xC8, 0xC8, 0xC8) };
        using var imagePaint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var i = 0; i < items.Count; i++)
        {
            // Item 9 in 8 columns is in column 1 of row 1, so x = 220 + 10 = 230 and y = 56 + 250
            // + 10 = 316.
            var x = (i % cols) * cw + Pad;
            var y = Header + (i / cols) * ch + Pad;
            // Squares of 10 px alternate by the parity of column plus row, which makes transparent
            // parts of the sprite visible.
            for (var cy = 0; cy < Cell; cy += 10)
            for (var cx = 0; cx < Cell; cx += 10)
                canvas.DrawRect(x + cx, y + cy, 10, 10, ((cx + cy) / 10) % 2 == 0 ? light : dark);

            using var bitmap = SKBitmap.Decode(items[i].Png);
            using var image = SKImage.FromBitmap(bitmap);
            // Shrinks large sprites but never enlarges: 256 x 256 is scaled by 200/256 to fill the
            // cell, while 64 x 64 keeps its size and is centred 68 px in.
            var scale = Math.Min(1f, Math.Min((float)Cell / bitmap.Width, (float)Cell / bitmap.Height));
            var w = bitmap.Width * scale;
            var h = bitmap.Height * scale;
            canvas.DrawImage(image, SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h), sampling, imagePaint);

            var label = items[i].Decl.ResourcePath;
            var size = 13f;
            // Narrows a long path in half-point steps until it fits the cell or reaches size 8,
            // where it may still be wider.
            while (size > 8 && labelFont.MeasureText(label) > Cell)
                labelFont.Size = size -= 0.5f;
            canvas.DrawText(label, x, y + Cell + 18, SKTextAlign.Left, labelFont, textPaint);
            // The font object is shared by all items, so a shrunken size would carry over to the
            // next label.
            labelFont.Size = 13;
            // Shows the sprite's real size, not the size it was scaled to on the sheet.
            var dims = $"{bitmap.Width}x{bitmap.Height}";
            using var small = new SKFont(typeface, 10);
            canvas.DrawText(dims, x, y + Cell + 30, SKTextAlign.Left, small, textPaint);
        }
        canvas.Flush();
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the encoded bytes out before the data object is disposed on return.
        return data.ToArray();
    }
}
