using System.Collections.Concurrent;
using StbImageSharp;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Reads PNG files into premultiplied RGBA. Read-ahead decodes on worker threads: the host
/// starts the first scene's pictures while the window and the GPU are still being set up,
/// so the first frame finds them decoded.
/// </summary>
internal sealed class PictureReader
{
    private readonly ConcurrentDictionary<string, Task<ImageResult>> ahead = new(StringComparer.Ordinal);

    /// <summary>Starts decoding every picture of the scene's sprites and images that is not on the GPU yet.</summary>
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
                ahead[file] = Task.Run(() => Read(file));
            }
        }
    }

    /// <summary>The picture, decoded ahead when it was asked for, else now.</summary>
    public ImageResult Take(string file)
    {
        if (ahead.TryRemove(file, out var task))
        {
            return task.GetAwaiter().GetResult();
        }

        return Read(file);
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
