using System.Diagnostics;
using Floorcraft.Platform;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Assets;

/// <summary>The committed art matches its sources, and the music loops without a jump at the seam.</summary>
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
    public void The_music_loops_without_a_jump_at_the_seam(string clip)
    {
        var (samples, channels, rate) = ReadPcm16(Path.Combine(Resources.DefaultRoot, "Audio", clip + ".wav"));
        var frames = samples.Length / channels;

        // The usual sample-to-sample change of the track: its 99.9th percentile.
        var steps = new int[(frames - 1) * channels];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(samples[i + channels] - samples[i]);
        }

        Array.Sort(steps);
        var usual = steps[(int)(steps.Length * 0.999)];

        // The last 50 ms played into the first 50 ms: the largest change around the join.
        var window = rate / 20;
        var worst = 0;
        for (var c = 0; c < channels; c++)
        {
            int At(int frame) => samples[((frame % frames + frames) % frames) * channels + c];
            for (var f = -window; f < window; f++)
            {
                worst = Math.Max(worst, Math.Abs(At(f + 1) - At(f)));
            }
        }

        var join = 0;
        for (var c = 0; c < channels; c++)
        {
            join = Math.Max(join, Math.Abs(samples[c] - samples[(frames - 1) * channels + c]));
        }

        Assert.True(join <= usual, $"{clip}: the step across the seam is {join}, the track's usual step {usual}");
        Assert.True(worst <= usual * 2, $"{clip}: a step of {worst} near the seam, the track's usual step {usual}");
    }

    private static (short[] Samples, int Channels, int Rate) ReadPcm16(string file)
    {
        using var fs = File.OpenRead(file);
        var wav = WavFile.Read(fs);
        var bytes = new byte[wav.DataLength];
        fs.Position = wav.DataStart;
        fs.ReadExactly(bytes);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, bytes.Length);
        return (samples, wav.Channels, wav.SampleRate);
    }
}
