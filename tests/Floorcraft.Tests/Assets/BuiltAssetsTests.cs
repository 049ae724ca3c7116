using System.Diagnostics;
using System.Text.Json;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Assets;

/// <summary>The committed art matches its sources, and the music, as the game decodes it, loops without a jump at the seam.</summary>
public sealed class BuiltAssetsTests
{
    [Fact]
    public async Task The_art_is_up_to_date_with_its_sources()
    {
        // The builder is built beside this test assembly's configuration; run it as it is.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoPaths.Root, "tools", "AssetBuilder", "bin", config, "net10.0", "AssetBuilder.dll");
        var psi = File.Exists(dll)
            ? new ProcessStartInfo("dotnet", [dll, "--check"])
            : new ProcessStartInfo("dotnet", ["run", "--project", Path.Combine(RepoPaths.Root, "tools", "AssetBuilder"), "--", "--check"]);
        psi.WorkingDirectory = RepoPaths.Root;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the asset builder's check did not finish");
        Assert.True(p.ExitCode == 0, $"stale art:\n{await stdout}\n{await stderr}");
    }

    [Theory]
    [InlineData("ac_bgm_1")]
    [InlineData("ac_bgm_2")]
    public void The_music_decodes_to_its_whole_loop_and_runs_on_from_its_end_into_its_start(string clip)
    {
        // Read through the player's own reader, a quarter second at a time, as the game streams it.
        using var pcm = PcmStream.Open(Path.Combine(Resources.DefaultRoot, "Audio", clip + ".ogg"));
        var (frames, rate) = Loop(clip);
        var channels = pcm.Channels;
        Assert.Equal(rate, pcm.SampleRate);
        Assert.Equal(frames, pcm.Frames);

        var samples = new short[frames * channels];
        var buffer = new short[rate / 4 * channels];
        long decoded = 0;
        int got;
        while ((got = pcm.Fill(buffer, loop: false)) > 0)
        {
            Assert.True(decoded + got <= samples.Length, $"{clip}: decodes to more than its {frames} frames (encoder padding kept)");
            buffer.AsSpan(0, got).CopyTo(samples.AsSpan((int)decoded));
            decoded += got;
        }

        Assert.Equal(frames, decoded / channels);

        // The usual sample-to-sample change of the track: its 99.9th percentile.
        var steps = new int[(frames - 1) * channels];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(samples[i + channels] - samples[i]);
        }

        Array.Sort(steps);
        var usual = steps[(int)(steps.Length * 0.999)];

        // The last 50 ms played into the first 50 ms, as the looping player reads them.
        var window = rate / 20;
        pcm.Seek(frames - window);
        var joined = new short[2 * window * channels];
        Assert.Equal(joined.Length, pcm.Fill(joined, loop: true));
        var expected = samples.AsSpan(samples.Length - window * channels).ToArray().Concat(samples.AsSpan(0, window * channels).ToArray());
        Assert.True(joined.SequenceEqual(expected), $"{clip}: the loop does not go on from the last sample to the first");

        // A start at or past the end, looped, starts over from the first sample.
        var head = new short[window * channels];
        pcm.Seek(frames);
        Assert.Equal(head.Length, pcm.Fill(head, loop: true));
        Assert.True(head.AsSpan().SequenceEqual(samples.AsSpan(0, head.Length)), $"{clip}: a start past the end does not loop to the start");

        int worst = 0, join = 0;
        for (var c = 0; c < channels; c++)
        {
            for (var f = 0; f + 1 < 2 * window; f++)
            {
                var step = Math.Abs(joined[(f + 1) * channels + c] - joined[f * channels + c]);
                worst = Math.Max(worst, step);
                if (f == window - 1)
                {
                    join = Math.Max(join, step);
                }
            }
        }

        Assert.True(join <= usual, $"{clip}: the step across the seam is {join}, the track's usual step {usual}");
        Assert.True(worst <= usual * 2, $"{clip}: a step of {worst} near the seam, the track's usual step {usual}");
    }

    [Fact]
    public void Streaming_the_music_allocates_nothing_beyond_the_decoders_own()
    {
        // The decoder keeps a little per-packet garbage of its own; the game's side (its float
        // and sample buffers) must add nothing, so the same reads through both allocate alike.
        var file = Path.Combine(Resources.DefaultRoot, "Audio", "ac_bgm_2.ogg");
        using var pcm = PcmStream.Open(file);
        var buffer = new short[pcm.SampleRate / 4 * pcm.Channels];
        using var bare = new NVorbis.VorbisReader(file);
        Assert.Equal(pcm.Frames, bare.TotalSamples);   // reading the length indexes every page, as the game's reader does
        var floats = new float[buffer.Length];
        pcm.Fill(buffer, loop: true);
        bare.ReadSamples(floats, 0, floats.Length);

        long Allocated(Action read)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 40; i++)
            {
                read();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var decoder = Allocated(() => bare.ReadSamples(floats, 0, floats.Length));
        var game = Allocated(() => pcm.Fill(buffer, loop: true));
        Assert.Equal(decoder, game);
    }

    /// <summary>The loop's length in frames and its rate, as the sound builder wrote them.</summary>
    private static (int Frames, int Rate) Loop(string clip)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Game, "Resources", "Audio", "manifest.json")));
        var loop = doc.RootElement.GetProperty("loops").GetProperty(clip);
        return (loop.GetProperty("frames").GetInt32(), loop.GetProperty("rate").GetInt32());
    }
}
