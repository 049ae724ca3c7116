using System.Numerics;
using Floorcraft.Platform.Audio;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// The wave file OpenAL Soft's wave driver wrote, mixed to mono and brought down to a low rate, with
/// the questions the tour asks of it: how loud a stretch is, and where (and how surely) a clip of
/// the game's own sound files is found in it, by normalised cross-correlation.
/// </summary>
public sealed class CapturedSound
{
    /// <summary>The rate everything is compared at: enough for the clips' bright tones, cheap to search.</summary>
    public const int Rate = 22050;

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

    /// <summary>
    /// Where the clip starts between the two moments once the music is taken out of the mix: the
    /// stretch is matched against the looped music (wherever in the music it lies), the music is fitted
    /// there through a short filter (a fraction of a sample, the mixer's gain and resampling) and
    /// subtracted, and the clip is searched in what is left.
    /// </summary>
    public EffectMatch FindEffect(float[] clip, float[] music, double from, double to)
    {
        var clipSeconds = (double)clip.Length / Rate;
        var (a, b) = Span(from - 0.25, to + clipSeconds + 0.25);
        var mix = samples[a..b];
        var (once, musicAt, removed, _) = WithoutMusic(mix, music);

        // Twice: what is left may hold the music again at another place (a restart, a second voice).
        var (residual, _, _, _) = WithoutMusic(once, music);
        var (at, match) = Search(residual, Rate, clip, from - (double)a / Rate, to - (double)a / Rate);
        var (_, inMix) = Search(mix, Rate, clip, from - (double)a / Rate, to - (double)a / Rate);
        return new EffectMatch(at + (double)a / Rate, match, inMix, musicAt, removed);
    }

    /// <summary>As Find, once another clip that starts at a known moment (seconds) is fitted at its gain and taken out.</summary>
    public (double At, double Match) FindWithout(float[] clip, float[] other, double otherAt, double from, double to)
    {
        var (a, b) = Span(from - 0.1, to + (double)clip.Length / Rate + 0.1);
        var stretch = samples[a..b];
        var o = (int)Math.Round(otherAt * Rate) - a;
        double dot = 0, energy = 0;
        for (var i = 0; i < other.Length; i++)
        {
            if (o + i >= 0 && o + i < stretch.Length)
            {
                dot += stretch[o + i] * other[i];
                energy += other[i] * other[i];
            }
        }

        var gain = energy > 0 ? dot / energy : 0;
        for (var i = 0; i < other.Length; i++)
        {
            if (o + i >= 0 && o + i < stretch.Length)
            {
                stretch[o + i] -= (float)(gain * other[i]);
            }
        }

        var (at, match) = Search(stretch, Rate, clip, from - (double)a / Rate, to - (double)a / Rate);
        return (at + (double)a / Rate, match);
    }

    /// <summary>How much of the stretch from..to seconds the music accounts for, where in the music it lies and at what gain.</summary>
    public MusicFit FitMusic(float[] music, double from, double to)
    {
        var (a, b) = Span(from, to);
        var (_, at, share, gain) = WithoutMusic(samples[a..b], music);
        return new MusicFit(at, share, gain);
    }

    /// <summary>
    /// The stretch with the best-aligned music subtracted; where in the music it lay (seconds), the share
    /// of its energy taken out, and the gain the music plays at in it (the fit's level over the clip's).
    /// </summary>
    private static (float[] Residual, double MusicAt, double Removed, double Gain) WithoutMusic(float[] mix, float[] music)
    {
        const int Taps = 7;
        const int Half = Taps / 2;
        const int Block = Rate / 10;
        var n = mix.Length;

        // The music looped once more than the stretch is long, so a stretch across the loop is found too.
        var looped = new float[music.Length + n + Taps];
        for (var i = 0; i < looped.Length; i++)
        {
            looped[i] = music[i % music.Length];
        }

        // Coarse at an eighth of the rate over the whole music, then sample by sample around the best: the coarse
        // peak can land a few of its steps off in busy music, and a fit left even 20 samples off loses most of it.
        const int Coarse = 8;
        var (coarseAt, _) = Search(Decimate(looped, Coarse), Rate / Coarse, Decimate(mix, Coarse), 0, (double)music.Length / Rate);
        var guess = (int)Math.Round(coarseAt * Rate);
        var (fineAt, _) = Search(looped, Rate, mix, (guess - 8 * Coarse) / (double)Rate, (guess + 8 * Coarse) / (double)Rate);
        var start = Math.Max(Half, (int)Math.Round(fineAt * Rate));

        // Block by block (so the music may stop or pause in the stretch), least squares for the filter:
        // (A^T A) h = A^T x, A's columns the music shifted by -Half..Half.
        var residual = new float[n];
        double before = 0, after = 0, fitted = 0, plain = 0;
        for (var b0 = 0; b0 < n; b0 += Block)
        {
            var b1 = n - b0 < Block * 3 / 2 ? n : b0 + Block;
            var ata = new double[Taps, Taps];
            var atx = new double[Taps];
            for (var i = b0; i < b1; i++)
            {
                for (var j = 0; j < Taps; j++)
                {
                    var mj = looped[start + i + j - Half];
                    atx[j] += mj * mix[i];
                    for (var k = j; k < Taps; k++)
                    {
                        ata[j, k] += mj * looped[start + i + k - Half];
                    }
                }
            }

            for (var j = 0; j < Taps; j++)
            {
                for (var k = 0; k < j; k++)
                {
                    ata[j, k] = ata[k, j];
                }

                ata[j, j] += 1e-6;
            }

            var h = Solve(ata, atx);
            for (var i = b0; i < b1; i++)
            {
                double fit = 0;
                for (var j = 0; j < Taps; j++)
                {
                    fit += h[j] * looped[start + i + j - Half];
                }

                plain += looped[start + i] * looped[start + i];
                residual[i] = (float)(mix[i] - fit);
                fitted += fit * fit;
                before += mix[i] * mix[i];
                after += residual[i] * residual[i];
            }

            if (b1 == n)
            {
                break;
            }
        }

        return (residual, (double)(start % music.Length) / Rate, before > 0 ? 1 - after / before : 0, plain > 0 ? Math.Sqrt(fitted / plain) : 0);
    }

    private static float[] Decimate(float[] x, int factor)
    {
        var y = new float[x.Length / factor];
        for (var i = 0; i < y.Length; i++)
        {
            float sum = 0;
            for (var k = 0; k < factor; k++)
            {
                sum += x[i * factor + k];
            }

            y[i] = sum / factor;
        }

        return y;
    }

    /// <summary>Gaussian elimination with partial pivoting, for the small normal equations.</summary>
    private static double[] Solve(double[,] m, double[] v)
    {
        var n = v.Length;
        var a = (double[,])m.Clone();
        var b = (double[])v.Clone();
        for (var c = 0; c < n; c++)
        {
            var p = c;
            for (var r = c + 1; r < n; r++)
            {
                if (Math.Abs(a[r, c]) > Math.Abs(a[p, c]))
                {
                    p = r;
                }
            }

            for (var k = 0; k < n; k++)
            {
                (a[c, k], a[p, k]) = (a[p, k], a[c, k]);
            }

            (b[c], b[p]) = (b[p], b[c]);
            for (var r = c + 1; r < n; r++)
            {
                var f = a[r, c] / a[c, c];
                for (var k = c; k < n; k++)
                {
                    a[r, k] -= f * a[c, k];
                }

                b[r] -= f * b[c];
            }
        }

        var x = new double[n];
        for (var r = n - 1; r >= 0; r--)
        {
            var sum = b[r];
            for (var k = r + 1; k < n; k++)
            {
                sum -= a[r, k] * x[k];
            }

            x[r] = sum / a[r, r];
        }

        return x;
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

    /// <summary>Brought to the comparison rate through a windowed-sinc low-pass a little under its half, so nothing folds over.</summary>
    private static float[] Resample(float[] x, int rate)
    {
        const int Width = 12;
        const int Steps = 256;
        var ratio = (double)rate / Rate;
        var cutoff = 0.45 / ratio; // cycles per input sample
        var reach = (int)Math.Ceiling(Width * ratio);

        // The kernel tabulated by distance in input samples, Steps to a sample.
        var table = new float[(reach + 2) * Steps + 1];
        for (var i = 0; i < table.Length; i++)
        {
            var d = (double)i / Steps;
            var w = d >= reach ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * d / reach);
            table[i] = (float)(w * (d < 1e-9 ? 1 : Math.Sin(2 * Math.PI * cutoff * d) / (2 * Math.PI * cutoff * d)));
        }

        var count = (int)(x.Length / ratio);
        var y = new float[count];
        for (var j = 0; j < count; j++)
        {
            var t = j * ratio;
            var c = (int)Math.Floor(t);
            double sum = 0, weight = 0;
            for (var k = c - reach; k <= c + reach + 1; k++)
            {
                var v = table[(int)Math.Round(Math.Abs(t - k) * Steps)];
                weight += v;
                if (k >= 0 && k < x.Length)
                {
                    sum += x[k] * v;
                }
            }

            y[j] = (float)(sum / weight);
        }

        return y;
    }
}
