/*
 * Checks how WAV files are read, through WavFile for the header and PcmStream for playback, on
 * files built in memory byte by byte. Wav writes the chunks with as much silence as asked for, and
 * Ramp overwrites that silence with numbered frames and saves it to disk, so a test can tell from
 * a sample which frame it came from. Damaged files go through Resources.ReadClipLength, where the
 * failure must surface as a missing resource that names the file.
 */
using System.Text;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Runtime;

public sealed class WavFileTests
{
    /// <summary>
    /// The declared data size can differ from the bytes really written, which lets a test claim
    /// more data than the stream holds.
    /// </summary>
    private static MemoryStream Wav(short format, short channels, int rate, short bits, int dataBytes, bool listChunkFirst, int? declaredData = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        // A u8 literal is written as bare bytes, whereas BinaryWriter would put a length before a
        // string and break the chunk layout.
        w.Write("RIFF"u8);
        // The overall RIFF size stays 0, so these tests also rely on the reader not needing it.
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
        // The reader starts at the stream's current position, so it is rewound to the header.
        ms.Position = 0;
        return ms;
    }

    [Fact]
    public void The_samples_are_found_past_other_chunks()
    {
        var wav = WavFile.Read(Wav(1, 2, 44100, 16, 44100 * 4, listChunkFirst: true));
        Assert.Equal((44100, 2, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        // The terms are the RIFF header, the LIST header and its padded 3 bytes, the fmt header
        // and body, and the data header: 56 in all. Without the pad byte the reader would look for
        // fmt one byte early.
        Assert.Equal(12 + 8 + 4 + 8 + 16 + 8, wav.DataStart);
        Assert.Equal(44100 * 4, wav.DataLength);
        Assert.Equal(1.0, wav.Seconds, 6);
    }

    [Fact]
    public void A_data_size_past_the_end_of_the_file_is_cut_to_whole_frames_that_exist()
    {
        var wav = WavFile.Read(Wav(1, 2, 8000, 16, 1002, listChunkFirst: false, declaredData: int.MaxValue));
        // A 16-bit stereo frame takes 4 bytes, so the 1002 bytes present hold 250 whole frames,
        // 1000 bytes, and the last 2 are dropped.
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

    /// <summary>A stereo clip whose frame i holds (i, -i), written to a file as the game reads one.</summary>
    private static string Ramp(int frames)
    {
        var ms = Wav(1, 2, 8000, 16, frames * 4, listChunkFirst: true);
        var bytes = ms.ToArray();
        // The data chunk comes last, so its start is counted back from the end: for 5 frames, 76 -
        // 20 = 56.
        var data = bytes.Length - frames * 4;
        for (var i = 0; i < frames; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(data + i * 4), (short)i);
            BitConverter.TryWriteBytes(bytes.AsSpan(data + i * 4 + 2), (short)-i);
        }

        var file = Path.Combine(Directory.CreateTempSubdirectory("floorcraft-pcm-").FullName, "ramp.wav");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Theory]
    [InlineData(true, 3, new[] { 3, 4, 0, 1, 2, 3, 4, 0 })]   // on from the last frame into the first
    [InlineData(false, 3, new[] { 3, 4 })]                    // stops short at the end
    [InlineData(true, 99, new[] { 0, 1, 2, 3, 4, 0, 1, 2 })]  // a seek past the end, looped, starts over
    public void A_streamed_clip_loops_from_its_last_frame_to_its_first(bool loop, int from, int[] expected)
    {
        using var pcm = PcmStream.Open(Ramp(5));
        Assert.Equal((8000, 2, 5L), (pcm.SampleRate, pcm.Channels, pcm.Frames));
        pcm.Seek(from);
        // 17 samples have room for 8 stereo frames and one sample more, so the looping rows expect
        // 8 frames.
        var buffer = new short[2 * 8 + 1];   // an odd sample left over is never half a frame
        var got = pcm.Fill(buffer, loop);
        var frames = Enumerable.Range(0, got / 2).Select(f => (int)buffer[2 * f]).ToArray();
        // After a seek to 99 the looped clip begins at frame 0; wrapping the position by the
        // length would give 99 % 5 = 4 instead.
        Assert.Equal(expected, frames);
        Assert.All(Enumerable.Range(0, got / 2), f => Assert.Equal(-buffer[2 * f], buffer[2 * f + 1]));
    }

    [Fact]
    public void An_empty_clip_looped_ends_instead_of_spinning()
    {
        using var pcm = PcmStream.Open(Ramp(0));
        // With no frames, going back to the start yields nothing new, so a loop that waits for a
        // full buffer would not end.
        Assert.Equal(0, pcm.Fill(new short[64], loop: true));
    }

    [Theory]
    [InlineData(".ogg", "OggS but nothing after")]
    [InlineData(".ogg", "")]
    [InlineData(".wav", "RIFF")]
    public void A_damaged_clip_file_is_reported_as_a_missing_resource(string ext, string content)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("floorcraft-pcm-").FullName, "bad" + ext);
        File.WriteAllText(file, content);
        var e = Assert.Throws<ResourceMissingException>(() => Resources.ReadClipLength(file));
        // The message has to carry the path, so that the log tells which clip is damaged.
        Assert.Contains(file, e.Message);
    }
}
