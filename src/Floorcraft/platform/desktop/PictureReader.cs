using System.Collections.Concurrent;
using StbImageSharp;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Reads PNG files into premultiplied RGBA. Read-ahead decodes on worker threads, and builds
/// each picture's atlas block and smaller levels there too: the host starts the first scene's
/// pictures while the window and the GPU are still being set up, so the first frame only uploads.
/// </summary>
internal sealed class PictureReader
{
    private readonly ConcurrentDictionary<string, Task<(ImageResult Image, byte[][]? Levels)>> ahead = new(StringComparer.Ordinal);

    /// <summary>Whether blocks read ahead from now on get their smaller levels too (for mip-mapped pages) or only the full size.</summary>
    public bool MipLevels { get; set; } = true;

    /// <summary>Starts decoding every picture of the scene's sprites and images that is not on the GPU yet, and building its atlas block.</summary>
    public void ReadAhead(Scene scene)
    {
        foreach (var c in scene.ComponentList)
        {
            var sprite = c switch
            {
                SpriteRenderer r => r.Sprite,
                UIImage i => i.Sprite,
                _ => null,
            };
            if (sprite is { File: { } file, Native: null } && !ahead.ContainsKey(file))
            {
                var levels = MipLevels;
                ahead[file] = Task.Run(() => ReadBlock(file, levels));
            }
        }
    }

    /// <summary>The picture, decoded ahead when it was asked for, else now.</summary>
    public ImageResult Take(string file) => TakeBlock(file).Image;

    /// <summary>
    /// The picture and, when it was read ahead and fits a default page, its block's levels
    /// (<see cref="SpriteAtlas.Levels"/>, or the full-size block alone), so the upload has nothing left to compute.
    /// </summary>
    public (ImageResult Image, byte[][]? Levels) TakeBlock(string file)
    {
        if (ahead.TryRemove(file, out var task))
        {
            return task.GetAwaiter().GetResult();
        }

        return (Read(file), null);
    }

    private static (ImageResult, byte[][]?) ReadBlock(string file, bool levels)
    {
        var image = Read(file);
        var fits = SpriteAtlas.Padded(image.Width) <= SpriteAtlas.DefaultPageSize && SpriteAtlas.Padded(image.Height) <= SpriteAtlas.DefaultPageSize;
        if (!fits)
        {
            return (image, null);
        }

        return (image, levels ? SpriteAtlas.Levels(image.Data, image.Width, image.Height) : [SpriteAtlas.WithBorder(image.Data, image.Width, image.Height)]);
    }

    public static ImageResult Read(string file)
    {
        ImageResult image;
        try
        {
            using var fs = File.OpenRead(file);
            image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new ResourceMissingException($"The picture \"{file}\" cannot be read: {ex.Message}");
        }

        SpriteAtlas.Premultiply(image.Data);
        return image;
    }
}
