using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Draw;

/// <summary>
/// A picture loaded from a resource path. Every PNG is drawn at twice the size the
/// 750 x 1334 layout shows it, so a sprite is Width/2 layout units wide on a canvas and
/// Width / PixelsPerUnit world units wide in the world.
/// </summary>
public sealed class Sprite
{
    /// <summary>266.8 pixels per world unit: 133.4 layout pixels per unit, drawn at twice that.</summary>
    public const float DefaultPixelsPerUnit = 266.8f;

    public Sprite(string name, string path, string? file, int width, int height, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Name = name;
        Path = path;
        File = file;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The last part of the resource path ("3" for "Common/Number/3").</summary>
    public string Name { get; }

    /// <summary>The resource path without extension ("Common/Number/3").</summary>
    public string Path { get; }

    /// <summary>The PNG file on disk, or null for a sprite made in code.</summary>
    public string? File { get; }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The size in layout units when shown on a canvas.</summary>
    public float LayoutWidth => Width / 2f;
    public float LayoutHeight => Height / 2f;

    /// <summary>Backend data (a texture and its place in an atlas); set by the renderer.</summary>
    internal object? Native { get; set; }

    public override string ToString() => Path;
}
