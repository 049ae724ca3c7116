/*
 * Serves WAV samples by reading the file directly into the caller's buffer: the constructor parses
 * the header, Seek only moves a byte position, and Read places the file there and advances it.
 */
using System.Runtime.InteropServices;

namespace Floorcraft.Platform.Audio;

/// <summary>The samples of a 16-bit PCM WAV file, read straight from the file.</summary>
internal sealed class WavPcmStream : PcmStream
{
    private readonly FileStream file;
    private readonly WavFile wav;
    /// <summary>
    /// Bytes from the start of the samples, not of the file; kept a multiple of BytesPerFrame.
    /// </summary>
    private long position;

    public WavPcmStream(string path)
    {
        file = File.OpenRead(path);
        try
        {
            wav = WavFile.Read(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public override int SampleRate => wav.SampleRate;
    public override int Channels => wav.Channels;
    public override long Frames => wav.DataLength / wav.BytesPerFrame;

    public override void Seek(long frame) => position = Math.Clamp(frame, 0, Frames) * wav.BytesPerFrame;

    public override int Read(Span<short> buffer)
    {
        var bytes = MemoryMarshal.AsBytes(buffer);
        var want = (int)Math.Min(bytes.Length - bytes.Length % wav.BytesPerFrame, wav.DataLength - position);
        // Zero at the end of the samples, or when the buffer cannot hold one frame.
        if (want <= 0)
        {
            return 0;
        }

        file.Position = wav.DataStart + position;
        var got = file.ReadAtLeast(bytes[..want], want, throwOnEndOfStream: false);
        // A file that ends early may cut a frame; the partial one is not counted.
        got -= got % wav.BytesPerFrame;
        position += got;
        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 0; i < got / 2; i++)
            {
                buffer[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(buffer[i]);
            }
        }

        return got / 2;
    }

    public override void Dispose() => file.Dispose();
}
