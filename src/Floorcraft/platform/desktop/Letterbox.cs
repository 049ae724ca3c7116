using System.Numerics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Where the 750 x 1334 layout sits in a window of any size: scaled to fit, centred, with bars
/// on the two spare sides. Window pixels have the origin at the top left, y down.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Scale)
{
    public float Width => Screen.Width * Scale;
    public float Height => Screen.Height * Scale;

    /// <summary>The layout drawn at its own size, as in a capture.</summary>
    public static Letterbox Layout => new(0f, 0f, 1f);

    /// <summary>The window pixels the layout covers, edges rounded to whole pixels: the drawing's clip.</summary>
    public Rectangle PixelBounds
    {
        get
        {
            int x0 = (int)MathF.Round(X), y0 = (int)MathF.Round(Y);
            return new Rectangle(x0, y0, (int)MathF.Round(X + Width) - x0, (int)MathF.Round(Y + Height) - y0);
        }
    }

    /// <summary>A layout coordinate moved to the nearest window pixel edge (offset is X or Y).</summary>
    public float SnapToPixel(float layout, float offset) =>
        Scale > 0f ? (MathF.Round(offset + layout * Scale) - offset) / Scale : layout;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0f, 0f, 0f);
        }

        var scale = MathF.Min((float)windowWidth / Screen.Width, (float)windowHeight / Screen.Height);
        return new Letterbox((windowWidth - Screen.Width * scale) / 2f, (windowHeight - Screen.Height * scale) / 2f, scale);
    }

    /// <summary>
    /// A window point to a screen point (layout pixels, origin lower left, y up); false when
    /// it falls on the bars or outside the window.
    /// </summary>
    public bool ToScreen(Vector2 window, out Vector2 screen)
    {
        if (Scale <= 0f)
        {
            screen = default;
            return false;
        }

        var lx = (window.X - X) / Scale;
        var ly = (window.Y - Y) / Scale;
        screen = new Vector2(lx, Screen.Height - ly);
        return lx >= 0f && lx < Screen.Width && ly >= 0f && ly < Screen.Height;
    }
}
