using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Audio;

/// <summary>A sound loaded from a resource path (an Ogg Vorbis or a 16-bit PCM WAV file).</summary>
public sealed class AudioClip
{
    private Task<float>? pendingLength;
    private float length;

    public AudioClip(string name, string path, string? file, float length)
    {
        Name = name;
        Path = path;
        File = file;
        this.length = length;
    }

    /// <summary>A clip whose length is still being read (on a worker); the first use of Length waits for it and throws what it threw.</summary>
    public AudioClip(string name, string path, string? file, Task<float> length)
    {
        Name = name;
        Path = path;
        File = file;
        pendingLength = length;
    }

    public string Name { get; }
    public string Path { get; }
    public string? File { get; }

    /// <summary>Length in seconds.</summary>
    public float Length
    {
        get
        {
            if (pendingLength is { } task)
            {
                length = task.GetAwaiter().GetResult();
                pendingLength = null;
            }

            return length;
        }
    }

    /// <summary>Backend data; set by the audio backend.</summary>
    internal object? Native { get; set; }

    public override string ToString() => Path;
}
