using System.Buffers.Binary;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// Sprites and clips by resource path: "Common/Number/3" is Resources/Common/Number/3.png,
/// "Audio/ac_se_get" is Resources/Audio/ac_se_get.wav (music is .ogg). Loaded once and cached,
/// for every engine in the process (engines on several threads share the cache under a lock).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite[]> Folders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly string[] ClipExtensions = [".ogg", ".wav"];
    private static readonly object Gate = new();
    private static string root = DefaultRoot;

    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The resource folder; set once at start-up (tests may point it elsewhere).</summary>
    public static string Root
    {
        get => root;
        set
        {
            lock (Gate)
            {
                if (root == value)
                {
                    return;
                }

                root = value;
                Sprites.Clear();
                Folders.Clear();
                Clips.Clear();
            }
        }
    }

    /// <summary>A plain message when the resource folder is missing, else null.</summary>
    public static string? RootProblem() =>
        Directory.Exists(root) ? null : $"The resource folder \"{root}\" is missing; rebuild the game or reinstall it.";

    public static bool SpriteExists(string path) => File.Exists(SpriteFile(path));

    /// <summary>The sprite, or null when the resource folder lacks it.</summary>
    public static Sprite? TryLoadSprite(string path)
    {
        lock (Gate)
        {
            return Sprites.TryGetValue(path, out var sprite) ? sprite : SpriteExists(path) ? LoadSprite(path) : null;
        }
    }

    public static Sprite LoadSprite(string path)
    {
        lock (Gate)
        {
            return LoadSpriteLocked(path);
        }
    }

    private static Sprite LoadSpriteLocked(string path)
    {
        if (Sprites.TryGetValue(path, out var sprite))
        {
            return sprite;
        }

        var file = SpriteFile(path);
        if (!File.Exists(file))
        {
            throw new ResourceMissingException($"The sprite \"{path}\" is missing from the resource folder \"{root}\".");
        }

        var (w, h) = ReadPngSize(file);
        var slash = path.LastIndexOf('/');
        sprite = new Sprite(slash < 0 ? path : path[(slash + 1)..], path, file, w, h);
        Sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// A picture from a PNG file outside the resource folder (a screen capture), read afresh on every
    /// call and never cached, so a rewritten file shows its new picture. Null when it is missing or not a PNG.
    /// </summary>
    public static Sprite? LoadPicture(string file)
    {
        try
        {
            var (w, h) = ReadPngSize(file);
            return new Sprite(System.IO.Path.GetFileNameWithoutExtension(file), file, file, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ResourceMissingException)
        {
            return null;
        }
    }

    /// <summary>Every sprite directly inside a folder, in name order (numbers by value, so "10" after "9").</summary>
    public static Sprite[] LoadAllSprites(string folder)
    {
        lock (Gate)
        {
            return LoadAllSpritesLocked(folder);
        }
    }

    private static Sprite[] LoadAllSpritesLocked(string folder)
    {
        var key = folder.TrimEnd('/');
        if (Folders.TryGetValue(key, out var all))
        {
            return all;
        }

        var dir = System.IO.Path.Combine(root, key);
        if (!Directory.Exists(dir))
        {
            throw new ResourceMissingException($"The sprite folder \"{folder}\" is missing from the resource folder \"{root}\".");
        }

        var names = Directory.GetFiles(dir, "*.png").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).ToList();
        names.Sort(CompareNames);
        all = names.Select(n => LoadSpriteLocked(key + "/" + n)).ToArray();
        Folders[key] = all;
        return all;
    }

    public static AudioClip LoadClip(string path)
    {
        lock (Gate)
        {
            return LoadClipLocked(path);
        }
    }

    private static AudioClip LoadClipLocked(string path)
    {
        if (Clips.TryGetValue(path, out var clip))
        {
            return clip;
        }

        var file = ClipFile(path)
            ?? throw new ResourceMissingException($"The sound \"{path}\" is missing from the resource folder \"{root}\".");
        var slash = path.LastIndexOf('/');
        var name = slash < 0 ? path : path[(slash + 1)..];

        // A Vorbis file's length takes a walk over its pages: on a worker, so a scene builds without
        // waiting for its music, and the stream opened for it is kept for the music's first play.
        clip = PcmStream.IsVorbis(file)
            ? new AudioClip(name, path, file, Task.Run(() => ReadClipLength(file, keepStream: true)))
            : new AudioClip(name, path, file, ReadClipLength(file));
        Clips[path] = clip;
        return clip;
    }

    /// <summary>Names that are whole numbers sort by value, the rest by ordinal text.</summary>
    internal static int CompareNames(string a, string b)
    {
        var an = int.TryParse(a, out var ai);
        var bn = int.TryParse(b, out var bi);
        if (an && bn)
        {
            return ai.CompareTo(bi);
        }

        return an != bn ? (an ? -1 : 1) : string.CompareOrdinal(a, b);
    }

    private static string SpriteFile(string path) => System.IO.Path.Combine(root, path + ".png");

    internal static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) != 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
        {
            throw new ResourceMissingException($"The file \"{file}\" is not a PNG picture.");
        }

        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>Length in seconds of a 16-bit PCM WAV file (the one format the game plays).</summary>
    /// <summary>The file of a sound: music is Ogg Vorbis, effects are WAV.</summary>
    internal static string? ClipFile(string path)
    {
        foreach (var ext in ClipExtensions)
        {
            var file = System.IO.Path.Combine(root, path + ext);
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>The length from the file's header (a Vorbis file's from its last page), so it is known without a device.</summary>
    internal static float ReadClipLength(string file, bool keepStream = false)
    {
        try
        {
            var pcm = PcmStream.Open(file);
            var seconds = (float)pcm.Seconds;
            if (keepStream)
            {
                PcmStream.KeepUnread(file, pcm);
            }
            else
            {
                pcm.Dispose();
            }

            return seconds;
        }
        catch (InvalidDataException e)
        {
            throw new ResourceMissingException($"The sound \"{file}\" cannot be played: {e.Message}.");
        }
    }
}
