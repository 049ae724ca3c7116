using Floorcraft.Tests.Support;
using System.Numerics;
using Floorcraft.Platform.Input;
using Floorcraft.Replay;
using Xunit.Abstractions;

namespace Floorcraft.Tests.Replay;

public sealed class ReplayRoundTripTests(ITestOutputHelper output)
{
    private static float Bits(uint bits) => BitConverter.UInt32BitsToSingle(bits);

    private static readonly float[] Extremes =
    [
        float.NaN, Bits(0x7FC0_1234), Bits(0xFFFF_FFFF), Bits(0x7F80_0001), -0f, 0f, Bits(1), Bits(0x8000_0001), Bits(0x007F_FFFF),
        float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, 1e-30f, 375.5f,
    ];

    public static TheoryData<string> RunNames => ["empty", "one frame", "one frame, all defaults", "long, varied", "long, measured frame times", "extreme floats", "continues"];

    private static (ReplayFrame[] Frames, ReplayEvent[] Events) RunNamed(string name) => name switch
    {
        "empty" => ([], []),
        "one frame" => ([new ReplayFrame { FrameTime = 1 / 60f, PointerHeld = true, PointerInside = true, PointerPosition = new Vector2(375, 667), Held = Control.Appeal | Control.Mute }], []),
        "one frame, all defaults" => ([default], []),
        "long, varied" => (Runs.Play(600, seed: 1, jitter: 0), []),
        "long, measured frame times" => (Runs.Play(600, seed: 2, jitter: 0.002), []),
        "extreme floats" => (ExtremeFrames(), []),
        "continues" => (Runs.Play(30, seed: 3, jitter: 0),
            [new(0, ReplayEventKind.AdFailed), new(0, ReplayEventKind.AdSkipped), new(900, ReplayEventKind.AdFinished), new(1800, ReplayEventKind.AdFinished)]),
        _ => throw new ArgumentException(name),
    };

    // Every extreme in every float field, after every other: each change crosses signs and exponents.
    private static ReplayFrame[] ExtremeFrames()
    {
        var frames = new List<ReplayFrame>();
        foreach (var a in Extremes)
        {
            foreach (var b in Extremes)
            {
                frames.Add(new ReplayFrame { FrameTime = a, PointerPosition = new Vector2(b, a), Steer = new Vector2(a, b), Held = (Control)31, FocusLost = true });
            }
        }

        return [.. frames];
    }

    [Theory]
    [MemberData(nameof(RunNames))]
    public void A_run_read_back_from_its_file_gives_every_frame_bit_for_bit(string name)
    {
        var (frames, events) = RunNamed(name);
        var header = Runs.Header();

        var file = ReplayWriter.ToBytes(Runs.Record(frames, header, events));
        var read = ReplayReader.Read(file);

        Assert.Equal(header with { FrameCount = frames.Length }, read.Header);
        Assert.Equal(events, read.Events);
        var back = Runs.Frames(read);
        Assert.Equal(frames.Length, back.Count);
        for (var i = 0; i < frames.Length; i++)
        {
            // Equal means equal bits: NaN payloads and -0 kept.
            Assert.True(frames[i] == back[i], $"frame {i}: wrote {frames[i]}, read {back[i]}");
        }
    }

    [Fact]
    public void Bit_for_bit_means_the_float_bits_not_float_equality()
    {
        var negativeZero = new ReplayFrame { FrameTime = -0f };
        var nan = new ReplayFrame { Steer = new Vector2(Bits(0x7FC0_0001), 0) };

        var read = Runs.Frames(ReplayReader.Read(ReplayWriter.ToBytes(Runs.Record([negativeZero, default, nan]))));

        Assert.Equal(0x8000_0000u, BitConverter.SingleToUInt32Bits(read[0].FrameTime));
        Assert.Equal(0u, BitConverter.SingleToUInt32Bits(read[1].FrameTime));
        Assert.Equal(0x7FC0_0001u, BitConverter.SingleToUInt32Bits(read[2].Steer.X));
    }

    [Fact]
    public void Claims_of_the_header_survive_at_their_limits()
    {
        var header = Runs.Header() with
        {
            GameVersion = new string('é', ReplayFormat.MaxGameVersionBytes / 2),
            Couple = int.MaxValue,
            Seed = long.MinValue,
            FinalScore = int.MaxValue,
            Level = 0,
            PlayTime = ReplayFormat.MaxRunSeconds,
            Recorded = DateTimeOffset.UnixEpoch.AddMilliseconds(-1),
        };

        var read = ReplayReader.Read(ReplayWriter.ToBytes(Runs.Record([default], header)));

        Assert.Equal(header with { FrameCount = 1 }, read.Header);
    }

    [Fact]
    public void A_header_no_file_could_hold_is_not_written()
    {
        var run = Runs.Record([], Runs.Header() with { GameVersion = new string('x', ReplayFormat.MaxGameVersionBytes + 1) });

        var ex = Assert.Throws<ArgumentException>(() => ReplayWriter.ToBytes(run));
        Assert.Contains("game version is too long", ex.Message);
    }

    [Fact]
    public void Controls_the_file_has_no_bit_for_are_not_recorded_and_cost_no_frame_of_change()
    {
        var frames = new[] { new ReplayFrame { Held = Control.Back }, new ReplayFrame { Held = Control.Back | (Control)64 } };

        var read = Runs.Frames(ReplayReader.Read(ReplayWriter.ToBytes(Runs.Record(frames))));

        Assert.Equal([Control.Back, Control.Back], read.Select(f => f.Held));
    }

    [Fact]
    public void A_three_minute_run_is_a_few_kilobytes()
    {
        var steady = ReplayWriter.ToBytes(Runs.Record(Runs.Play(180, seed: 7, jitter: 0))).Length;
        var measured = ReplayWriter.ToBytes(Runs.Record(Runs.Play(180, seed: 7, jitter: 0.0005))).Length;
        output.WriteLine($"three minutes at 60 frames a second: {steady} bytes at a steady frame time, {measured} bytes with ±0.5 ms measured frame times");

        Assert.InRange(steady, 1, 12 * 1024);
        Assert.InRange(measured, 1, 64 * 1024);
    }

    [Fact]
    public void Recording_and_playing_a_frame_allocate_nothing_once_the_buffers_have_their_size()
    {
        var frames = Runs.Play(180, seed: 9, jitter: 0.0005);
        var recorder = new ReplayRecorder(capacityBytes: 256 * 1024);
        foreach (var frame in frames.AsSpan(0, 600))
        {
            recorder.Record(frame);
        }

        var recording = SteadyAllocation.Least(() =>
        {
            recorder.Clear();
            return SteadyAllocation.During(() =>
            {
                foreach (var frame in frames)
                {
                    recorder.Record(frame);
                }
            });
        });

        var playing = SteadyAllocation.Least(() =>
        {
            var playback = recorder.ToReplay(Runs.Header()).Play();
            playback.TryNext(out _);
            return SteadyAllocation.During(() =>
            {
                while (playback.TryNext(out _))
                {
                }
            });
        });

        output.WriteLine($"{frames.Length} frames: {recording} bytes allocated recording, {playing} playing");

        Assert.Equal(0, recording);
        Assert.Equal(0, playing);
    }
}
