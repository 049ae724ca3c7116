/*
 * Finds the samples of a WAV file by walking its chunks: Read checks the header, keeps the format
 * chunk's fields and returns at the first data chunk, leaving the samples themselves unread.
 */
namespace Floorcraft.Platform.Audio;

/// <summary>The format and the place of the samples in a 16-bit PCM WAV file.</summary>
internal sealed record WavFile(int SampleRate, int Channels, int BitsPerSample, long DataStart, long DataLength)
{
    public int BytesPerFrame => Channels * BitsPerSample / 8;

    public double Seconds => (double)DataLength / (SampleRate * BytesPerFrame);

    public static WavFile Read(Stream s)
    {
        using var r = new BinaryReader(s, System.Text.Encoding.ASCII, leaveOpen: true);
        if (s.Length < 12 || new string(r.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException("not a RIFF file");
        }

        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException("not a WAVE file");
        }

        int rate = 0, channels = 0, bits = 0;
        // Stays -1 until a format chunk is seen, so a data chunk that comes first is refused.
        var format = -1;
        while (s.Position + 8 <= s.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadUInt32();
            // Chunks are padded to an even size: a 5-byte chunk is followed by one pad byte, so 6
            // are skipped.
            var next = s.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                if (format != 1 || bits != 16 || channels is < 1 or > 2)
                {
                    throw new InvalidDataException($"only 16-bit PCM mono or stereo is supported (format {format}, {bits} bits, {channels} channels)");
                }

                // A size beyond the end of the file is cut to what is there, then to whole frames:
                // 1003 bytes of stereo become 1000.
                var length = Math.Min(size, s.Length - s.Position);
                return new WavFile(rate, channels, bits, s.Position, length - length % (channels * 2));
            }

            s.Position = next;
        }

        throw new InvalidDataException("no data chunk");
    }
}
