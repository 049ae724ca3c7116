using NVorbis;

namespace Floorcraft.Platform.Audio;

/// <summary>
/// An Ogg Vorbis file decoded a buffer at a time. The decoder trims the stream to its last page's
/// granule position, so the samples are exactly the encoded ones, encoder padding left out.
/// One float buffer is kept and reused: steady decoding allocates nothing.
/// </summary>
internal sealed class VorbisPcmStream : PcmStream
{
    private readonly VorbisReader reader;
    private readonly long frames;
    private float[] scratch = [];
    private bool atEnd;

    public VorbisPcmStream(string path)
    {
        var file = File.OpenRead(path);
        try
        {
            reader = new VorbisReader(file, closeOnDispose: true);
            if (reader.Channels is < 1 or > 2 || reader.SampleRate <= 0)
            {
                throw new InvalidDataException($"only mono or stereo is supported ({reader.Channels} channels)");
            }

            frames = reader.TotalSamples;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            file.Dispose();
            throw new InvalidDataException($"not a readable Ogg Vorbis file ({e.Message})", e);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public override int SampleRate => reader.SampleRate;
    public override int Channels => reader.Channels;
    public override long Frames => frames;

    public override void Seek(long frame)
    {
        // The decoder seeks by pre-rolling a packet, which there is none of past the last sample.
        atEnd = frame >= frames;
        if (!atEnd)
        {
            reader.SeekTo(Math.Max(frame, 0));
        }
    }

    public override int Read(Span<short> buffer)
    {
        var want = buffer.Length - buffer.Length % Channels;
        if (want == 0 || atEnd)
        {
            return 0;
        }

        if (scratch.Length < want)
        {
            scratch = new float[want];
        }

        var got = reader.ReadSamples(scratch, 0, want);
        for (var i = 0; i < got; i++)
        {
            // The decoder clips to [-1, 1]; round to the nearest step as the reference decoder does.
            var v = MathF.Floor(scratch[i] * 32768f + 0.5f);
            buffer[i] = (short)Math.Clamp(v, short.MinValue, short.MaxValue);
        }

        return got;
    }

    public override void Dispose() => reader.Dispose();
}
