using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Draw;

/// <summary>An orthographic camera; the main camera frames the world behind the canvases.</summary>
public sealed class Camera : SceneComponent
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = Color.Black;

    private float PixelsPerUnit => Screen.Height / 2f / OrthographicSize;

    /// <summary>A screen point (layout pixels, y up) to world coordinates (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        return new Vector3(
            c.X + (screen.X - Screen.Width / 2f) / PixelsPerUnit,
            c.Y + (screen.Y - Screen.Height / 2f) / PixelsPerUnit,
            0f);
    }

    /// <summary>A world point to a screen point (layout pixels, y up), which is also a canvas point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        return new Vector2(
            (world.X - c.X) * PixelsPerUnit + Screen.Width / 2f,
            (world.Y - c.Y) * PixelsPerUnit + Screen.Height / 2f);
    }

    /// <summary>World units to screen pixels.</summary>
    public float WorldToScreenScale => PixelsPerUnit;
}
