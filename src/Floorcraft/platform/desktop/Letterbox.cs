using System.Numerics;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Where the 750 x 1334 layout sits in a window of any size: scaled to fit, centred, with bars
/// on the two spare sides. Window pixels have the origin at the top left, y down.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Scale)
{
    public float Width => Screen.Width * Scale;
    public float Height => Screen.Height * Scale;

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
