using System.Collections.Concurrent;

namespace Floorcraft.Platform.Audio;

/// <summary>
/// The 16-bit samples of a clip file, read from any frame on into the caller's buffer: a WAV file
/// as it lies, an Ogg Vorbis file decoded as it goes. Music streams through this, and the asset
/// tests read the seam through it, so they hear what the game plays.
/// </summary>
internal abstract class PcmStream : IDisposable
{
    public abstract int SampleRate { get; }
    public abstract int Channels { get; }

    /// <summary>Length in frames (one sample per channel).</summary>
    public abstract long Frames { get; }

    public double Seconds => SampleRate > 0 ? (double)Frames / SampleRate : 0;

    /// <summary>Opens the file by its extension; a damaged or unsupported one throws <see cref="InvalidDataException"/>.</summary>
    public static PcmStream Open(string file) =>
        IsVorbis(file) ? new VorbisPcmStream(file) : new WavPcmStream(file);

    /// <summary>Streams opened (to read a length) and not read yet, by file: opening a Vorbis file walks all its pages.</summary>
    private static readonly ConcurrentDictionary<string, PcmStream> Unread = new(StringComparer.Ordinal);

    /// <summary>Keeps a stream nothing has read from, for the next <see cref="OpenFresh"/> of its file.</summary>
    public static void KeepUnread(string file, PcmStream pcm)
    {
        if (!Unread.TryAdd(file, pcm))
        {
            pcm.Dispose();
        }
    }

    /// <summary>A stream at its first frame: one kept by <see cref="KeepUnread"/>, else the file opened now.</summary>
    public static PcmStream OpenFresh(string file) => Unread.TryRemove(file, out var pcm) ? pcm : Open(file);

    /// <summary>Vorbis files cannot be loaded whole by the framework, so they always stream.</summary>
    public static bool IsVorbis(string file) => file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Moves to a frame (clamped to the clip); the next read starts there.</summary>
    public abstract void Seek(long frame);

    /// <summary>Reads whole frames into the buffer; returns the samples written, 0 at the end.</summary>
    public abstract int Read(Span<short> buffer);

    /// <summary>
    /// Fills the buffer, going on from the first frame after the last when looping;
    /// returns the samples written, fewer than asked only at the end of an unlooped clip.
    /// </summary>
    public int Fill(Span<short> buffer, bool loop)
    {
        buffer = buffer[..(buffer.Length - buffer.Length % Channels)];
        var written = 0;
        var wrapped = false;
        while (written < buffer.Length)
        {
            var got = Read(buffer[written..]);
            if (got > 0)
            {
                written += got;
                wrapped = false;
                continue;
            }

            // An empty clip would wrap for ever.
            if (!loop || wrapped)
            {
                break;
            }

            Seek(0);
            wrapped = true;
        }

        return written;
    }

    public abstract void Dispose();
}
