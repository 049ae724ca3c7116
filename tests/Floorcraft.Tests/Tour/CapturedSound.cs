using System.Numerics;
using Floorcraft.Platform;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// The wave file OpenAL Soft's wave driver wrote, mixed to mono and brought down to a low rate, with
/// the questions the tour asks of it: how loud a stretch is, and where (and how surely) a clip of
/// the game's own sound files is found in it, by normalised cross-correlation.
/// </summary>
public sealed class CapturedSound
{
    /// <summary>The rate everything is compared at: enough for the clips' tones, cheap to search.</summary>
    public const int Rate = 11025;

    private readonly float[] samples;

    private CapturedSound(float[] samples, int outputRate)
    {
        this.samples = samples;
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    public double Seconds => (double)samples.Length / Rate;

    public static CapturedSound Load(string file)
    {
        Assert.True(File.Exists(file), "the wave driver wrote no file");
        var bytes = File.ReadAllBytes(file);
        int format = 0, bits = 0, channels = 1, rate = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, pos + 8);
                channels = BitConverter.ToUInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToUInt16(bytes, pos + 22);
                if (format == 0xFFFE)
                {
                    format = BitConverter.ToUInt16(bytes, pos + 32);
                }
            }
            else if (id == "data")
            {
                // The writer may be stopped before it fixes the sizes up: read to the end of the file.
                var end = size > 0 ? Math.Min(bytes.Length, pos + 8 + size) : bytes.Length;
                var width = bits / 8;
                var frames = (end - pos - 8) / (width * channels);
                var mono = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (var c = 0; c < channels; c++)
                    {
                        var i = pos + 8 + (f * channels + c) * width;
                        sum += format == 3 ? BitConverter.ToSingle(bytes, i) : BitConverter.ToInt16(bytes, i) / 32768f;
                    }

                    mono[f] = sum / channels;
                }

                return new CapturedSound(Resample(mono, rate), rate);
            }

            pos += 8 + size + (size & 1);
        }

        throw new Xunit.Sdk.XunitException("the wave file has no data");
    }

    /// <summary>A sound file of the game (wav or ogg), mono at <see cref="Rate"/>.</summary>
    public static float[] Clip(string file, double seconds = double.MaxValue)
    {
        using var pcm = PcmStream.Open(file);
        var frames = (int)Math.Min(pcm.Frames, seconds * pcm.SampleRate);
        var buffer = new short[frames * pcm.Channels];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = pcm.Read(buffer.AsSpan(read));
            if (n <= 0)
            {
                break;
            }

            read += n;
        }

        var mono = new float[read / pcm.Channels];
        for (var f = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (var c = 0; c < pcm.Channels; c++)
            {
                sum += buffer[f * pcm.Channels + c] / 32768f;
            }

            mono[f] = sum / pcm.Channels;
        }

        return Resample(mono, pcm.SampleRate);
    }

    /// <summary>The loudest sample from..to seconds.</summary>
    public double Peak(double from, double to)
    {
        var (a, b) = Span(from, to);
        double peak = 0;
        for (var i = a; i < b; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        return peak;
    }

    /// <summary>The root-mean-square level from..to seconds.</summary>
    public double Rms(double from, double to)
    {
        var (a, b) = Span(from, to);
        double sum = 0;
        for (var i = a; i < b; i++)
        {
            sum += samples[i] * samples[i];
        }

        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    /// <summary>The first moment the output is louder than the level, or null.</summary>
    public double? FirstAbove(double level)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (Math.Abs(samples[i]) > level)
            {
                return (double)i / Rate;
            }
        }

        return null;
    }

    /// <summary>Where the clip starts in the output between the two moments (seconds), and how well it matches there (1 is exact).</summary>
    public (double At, double Match) Find(float[] clip, double from, double to) => Search(samples, Rate, clip, from, to);

    /// <summary>Where a stretch of the output (seconds start..start+length) is found in a longer clip between the two clip moments.</summary>
    public (double At, double Match) FindIn(float[] longer, double start, double length, double from, double to)
    {
        var (a, b) = Span(start, start + length);
        return Search(longer, Rate, samples[a..b], from, to);
    }

    private (int A, int B) Span(double from, double to) =>
        (Math.Clamp((int)(from * Rate), 0, samples.Length), Math.Clamp((int)(to * Rate), 0, samples.Length));

    /// <summary>The best normalised cross-correlation of the needle over starts from..to (seconds) of the haystack.</summary>
    private static (double At, double Match) Search(float[] haystack, int rate, float[] needle, double from, double to)
    {
        var n = needle.Length;
        var first = Math.Max(0, (int)(from * rate));
        var last = Math.Min(haystack.Length - n, (int)(to * rate));
        double needleEnergy = 0;
        foreach (var v in needle)
        {
            needleEnergy += v * v;
        }

        if (last < first || needleEnergy <= 0)
        {
            return (double.NaN, 0);
        }

        // The energy of the haystack under the needle, slid along.
        double energy = 0;
        for (var i = first; i < first + n; i++)
        {
            energy += haystack[i] * haystack[i];
        }

        var best = (At: double.NaN, Match: 0.0);
        var w = Vector<float>.Count;
        for (var s = first; s <= last; s++)
        {
            var acc = Vector<float>.Zero;
            var span = haystack.AsSpan(s, n);
            var k = 0;
            for (; k + w <= n; k += w)
            {
                acc += new Vector<float>(span[k..]) * new Vector<float>(needle, k);
            }

            double dot = Vector.Dot(acc, Vector<float>.One);
            for (; k < n; k++)
            {
                dot += span[k] * needle[k];
            }

            var m = energy > 1e-9 ? dot / Math.Sqrt(energy * needleEnergy) : 0;
            if (m > best.Match)
            {
                best = ((double)s / rate, m);
            }

            if (s + n < haystack.Length)
            {
                energy += haystack[s + n] * haystack[s + n] - haystack[s] * haystack[s];
                energy = Math.Max(energy, 0);
            }
        }

        return best;
    }

    /// <summary>Box-filtered to the comparison rate, then linearly interpolated onto its sample times.</summary>
    private static float[] Resample(float[] x, int rate)
    {
        var ratio = (double)rate / Rate;
        var box = Math.Max(1, (int)Math.Round(ratio));
        var smooth = new float[x.Length];
        double run = 0;
        for (var i = 0; i < x.Length; i++)
        {
            run += x[i];
            if (i >= box)
            {
                run -= x[i - box];
            }

            smooth[i] = (float)(run / Math.Min(i + 1, box));
        }

        var count = (int)(x.Length / ratio);
        var y = new float[count];
        for (var j = 0; j < count; j++)
        {
            var t = j * ratio + (box - 1) / 2.0;
            var i = (int)t;
            var f = (float)(t - i);
            y[j] = i + 1 < smooth.Length ? smooth[i] * (1 - f) + smooth[i + 1] * f : smooth[Math.Min(i, smooth.Length - 1)];
        }

        return y;
    }
}
