namespace Floorcraft.Platform;

/// <summary>A sound loaded from a resource path (an Ogg Vorbis or a 16-bit PCM WAV file).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, string? file, float length)
    {
        Name = name;
        Path = path;
        File = file;
        Length = length;
    }

    public string Name { get; }
    public string Path { get; }
    public string? File { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Backend data; set by the audio backend.</summary>
    internal object? Native { get; set; }

    public override string ToString() => Path;
}
