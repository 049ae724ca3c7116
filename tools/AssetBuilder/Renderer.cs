/*
 * Turns one SVG string into PNG bytes with Svg.Skia and SkiaSharp. The constructor loads a single
 * typeface, which RenderPng hands to each new SKSvg through BundledFont before drawing the parsed
 * picture onto a surface and encoding it. The instance owns that typeface, so RenderPng must not
 * be called after Dispose.
 */
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace Floorcraft.AssetBuilder;

/// <summary>
/// Rasterises prepared SVG text to PNG bytes. Every font family resolves to the bundled
/// rounded font, so text in the art renders the same on every machine.
/// </summary>
internal sealed class Renderer : IDisposable
{
    /// <summary>Changes whenever a change in the builder changes the pixels it makes.</summary>
    public const string RenderingVersion = "floorcraft-assetbuilder/1 svg.skia=5.2.3 skiasharp=4.155.0";

    private readonly SKTypeface _typeface;

    public Renderer(string fontPath)
    {
        if (!File.Exists(fontPath))
            throw new AssetException($"font not found: {fontPath}");
        _typeface = SKTypeface.FromFile(fontPath)
            ?? throw new AssetException($"font could not be loaded: {fontPath}");
    }

    /// <summary>
    /// The Renderer keeps ownership: callers must not dispose this typeface, nor use it once the
    /// Renderer is disposed.
    /// </summary>
    public SKTypeface Typeface => _typeface;

    /// <summary>
    /// Ignores the family, weight, width and slant asked for, so bold text gets the same typeface
    /// as regular text.
    /// </summary>
    private sealed class BundledFont(SKTypeface typeface) : ITypefaceProvider
    {
        public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth,
            SKFontStyleSlant fontStyle) => typeface;
    }

    public byte[] RenderPng(string svgText, int width, int height, string what)
    {
        using var svg = new SKSvg();
        svg.Settings.TypefaceProviders = new List<ITypefaceProvider> { new BundledFont(_typeface) };
        svg.Settings.EnableBrokenImagePlaceholders = false;
        svg.Settings.EnableJavaScript = false;
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e)
        {
            throw new AssetException($"{what}: the SVG renderer failed: {e.Message}");
        }
        if (picture == null)
            throw new AssetException($"{what}: the SVG renderer produced nothing");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new AssetException($"{what}: cannot make a {width}x{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var cull = picture.CullRect;
        // Each axis has its own factor: a 32x32 picture on a 64x48 surface is scaled by 2 and 1.5,
        // which fills the surface but stretches the drawing. An empty cull rectangle skips the
        // step, as the division would have no usable result.
        if (cull.Width > 0 && cull.Height > 0)
            canvas.Scale(width / cull.Width, height / cull.Height);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose() => _typeface.Dispose();
}
