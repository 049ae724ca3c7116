using System.Text;
using Floorcraft.Platform;

namespace Floorcraft.Tests.Runtime;

public sealed class WavFileTests
{
    private static MemoryStream Wav(short format, short channels, int rate, short bits, int dataBytes, bool listChunkFirst, int? declaredData = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (listChunkFirst)
        {
            // An odd-sized chunk is padded to an even length.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[4]);
        }

        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(declaredData ?? dataBytes);
        w.Write(new byte[dataBytes]);
        ms.Position = 0;
        return ms;
    }

    [Fact]
    public void The_samples_are_found_past_other_chunks()
    {
        var wav = WavFile.Read(Wav(1, 2, 44100, 16, 44100 * 4, listChunkFirst: true));
        Assert.Equal((44100, 2, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        Assert.Equal(12 + 8 + 4 + 8 + 16 + 8, wav.DataStart);
        Assert.Equal(44100 * 4, wav.DataLength);
        Assert.Equal(1.0, wav.Seconds, 6);
    }

    [Fact]
    public void A_data_size_past_the_end_of_the_file_is_cut_to_whole_frames_that_exist()
    {
        var wav = WavFile.Read(Wav(1, 2, 8000, 16, 1002, listChunkFirst: false, declaredData: int.MaxValue));
        Assert.Equal(1000, wav.DataLength);
    }

    [Theory]
    [InlineData(3, 2, 32)] // float
    [InlineData(1, 1, 8)]
    [InlineData(1, 6, 16)]
    public void Anything_but_16_bit_PCM_mono_or_stereo_is_refused(short format, short channels, short bits)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(Wav(format, channels, 22050, bits, 400, false)));
        Assert.Contains("16-bit PCM", e.Message);
    }
}
