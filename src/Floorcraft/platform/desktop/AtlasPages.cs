using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The sprite pages, the font drawn into them and the renderer over both, made with or without
/// mip levels as the window's scale wants, and made again when the window crosses that line.
/// </summary>
internal sealed class AtlasPages(string fontFile, string? fallbackFontFile) : IDisposable
{
    internal const float MipScaleOn = 0.5f;
    internal const float MipScaleOff = 0.56f;

    private SpriteAtlas? atlas;
    private TextRenderer? text;

    /// <summary>Decodes the pictures, ahead of the pages when asked.</summary>
    public PictureReader Pictures { get; } = new();

    /// <summary>Null until the device exists.</summary>
    public DrawListRenderer? Renderer { get; private set; }

    /// <summary>
    /// Whether the atlas pages should carry mip levels at a window scale, given whether they do
    /// now. The sampler's bias reads a smaller level only below half the layout's size, so above
    /// that plain pages draw the same picture, faster; the pages switch back a little above the
    /// line, so a window dragged to and fro across it is not rebuilt at every step.
    /// </summary>
    internal static bool WantsMipLevels(bool now, float scale) => scale < (now ? MipScaleOff : MipScaleOn);

    /// <summary>Before the device exists: what the pictures read ahead are prepared for, at the window's first scale.</summary>
    public void ExpectScale(float scale) => Pictures.MipLevels = WantsMipLevels(false, scale);

    /// <summary>The first pages, once the device exists.</summary>
    public void Create(GraphicsDevice device, float scale) => Make(device, WantsMipLevels(Pictures.MipLevels, scale), starting: true);

    /// <summary>New pages, filled again as the sprites are drawn, when the window crossed the mip-level line.</summary>
    public void Follow(GraphicsDevice device, float scale)
    {
        if (atlas is null || WantsMipLevels(atlas.Mipmapped, scale) == atlas.Mipmapped)
        {
            return;
        }

        var mipmapped = !atlas.Mipmapped;
        var started = Stopwatch.GetTimestamp();
        Dispose();
        Make(device, mipmapped, starting: false);
        Log.Info($"window scale {scale:0.00}: the sprite pages are made again {(mipmapped ? "with" : "without")} mip levels ({Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms)");
    }

    public void Dispose()
    {
        text?.Dispose();
        atlas?.Dispose();
    }

    private void Make(GraphicsDevice device, bool mipmapped, bool starting)
    {
        Pictures.MipLevels = mipmapped;
        atlas = new SpriteAtlas(device, SpriteAtlas.DefaultPageSize, Pictures, mipmapped);
        if (starting)
        {
            StartupClock.Mark("atlas");
        }

        text = new TextRenderer(fontFile, fallbackFontFile, atlas.FirstPage, atlas.SpriteArea);
        if (starting)
        {
            StartupClock.Mark("font");
        }

        Renderer = new DrawListRenderer(device, atlas, text);
    }
}
