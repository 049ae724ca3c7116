namespace Floorcraft.Platform.Draw;

/// <summary>
/// The screen as the game sees it: the 750 x 1334 portrait layout in pixels, origin at the
/// lower left, y up. The desktop host scales it letterboxed into the window.
/// </summary>
public static class Screen
{
    public const int Width = 750;
    public const int Height = 1334;
}
