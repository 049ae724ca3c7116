using Floorcraft.Replay;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Replay;

public sealed class ReplayRefusalTests
{
    private static readonly ReplayFileBuilder Good = new();

    // A frame token: the mask for the frame time alone, then its change; a run token: 0, then the count.
    private static readonly byte[] OneFrame = [1, 2];

    private static byte[] Picture()
    {
        var file = Path.Combine(Path.GetTempPath(), $"floorcraft-picture-{Guid.NewGuid():N}.png");
        Png.Write(file, 4, 4);
        try
        {
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static TheoryData<string, ReplayRefusal, string> Cases => new()
    {
        { "empty", ReplayRefusal.NotAReplay, "This file is empty: it is not a replay." },
        { "a picture", ReplayRefusal.NotAReplay, "This file is not a replay." },
        { "random bytes", ReplayRefusal.NotAReplay, "This file is not a replay." },
        { "a newer format", ReplayRefusal.NewerVersion, "made by a newer version of the game (replay format 2; this one plays format 1 and older)" },
        { "format 0", ReplayRefusal.Damaged, "its format version is 0" },
        { "no end", ReplayRefusal.Damaged, "it is cut short" },
        { "more frames than a run can have", ReplayRefusal.TooLong, "longer than any run of the game can be (7,200,001 frames" },
        { "a play time longer than a run can last", ReplayRefusal.TooLong, "longer than any run of the game can be (7201 seconds" },
        { "a body longer than the longest run's", ReplayRefusal.TooLong, "more input than any run of the game can" },
        { "a small body claiming the longest run's length", ReplayRefusal.Damaged, "its input does not unpack" },
        { "a body longer than it says", ReplayRefusal.Damaged, "its input does not unpack" },
        { "a body that is no packed data", ReplayRefusal.Damaged, "its input does not unpack" },
        { "a packed length that is not the rest of the file", ReplayRefusal.Damaged, "its lengths do not match its size" },
        { "a run of frames past the frame count", ReplayRefusal.Damaged, "its input breaks off at frame 0" },
        { "fewer frames than the frame count", ReplayRefusal.Damaged, "its input breaks off at frame 1" },
        { "a frame token with the reserved bit", ReplayRefusal.Damaged, "its input breaks off at frame 0" },
        { "a varint longer than five bytes", ReplayRefusal.Damaged, "its input breaks off at frame 0" },
        { "more events than a run has", ReplayRefusal.TooLong, "more events than any run of the game has" },
        { "an event count the body cannot hold", ReplayRefusal.Damaged, "its run events are cut short" },
        { "an event after the last frame", ReplayRefusal.Damaged, "its run event 1 makes no sense" },
        { "an unknown event", ReplayRefusal.Damaged, "its run event 1 makes no sense" },
        { "bytes after the run", ReplayRefusal.Damaged, "it holds more than its run" },
        { "a game version that is not text", ReplayRefusal.Damaged, "its game version is not text" },
        { "a negative score", ReplayRefusal.Damaged, "its header holds an impossible number" },
    };

    private static byte[] FileFor(string name) => name switch
    {
        "empty" => [],
        "a picture" => Picture(),
        "random bytes" => RandomBytes(4096),
        "a newer format" => (Good with { Version = 2 }).Build(),
        "format 0" => (Good with { Version = 0 }).Build(),
        "no end" => [.. "FCRP"u8, 1, 0],
        "more frames than a run can have" => (Good with { FrameCount = ReplayFormat.MaxFrames + 1 }).Build(),
        "a play time longer than a run can last" => (Good with { PlayTime = ReplayFormat.MaxRunSeconds + 1 }).Build(),
        "a body longer than the longest run's" => (Good with { ClaimedBodyLength = int.MaxValue }).Build(),
        "a small body claiming the longest run's length" => (Good with { ClaimedBodyLength = ReplayFormat.MaxBodyBytes }).Build(),
        "a body longer than it says" => (Good with { Body = [.. OneFrame, 0], FrameCount = 1, ClaimedBodyLength = 2 }).Build(),
        "a body that is no packed data" => (Good with { Packed = RandomBytes(64) }).Build(),
        "a packed length that is not the rest of the file" => (Good with { ClaimedPackedLength = 100 }).Build(),
        "a run of frames past the frame count" => (Good with { Body = [0, 10, 0], FrameCount = 5 }).Build(),
        "fewer frames than the frame count" => (Good with { Body = [.. OneFrame, 0], FrameCount = 2 }).Build(),
        "a frame token with the reserved bit" => (Good with { Body = [0x81, 2, 0], FrameCount = 1 }).Build(),
        "a varint longer than five bytes" => (Good with { Body = [1, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01, 0], FrameCount = 1 }).Build(),
        "more events than a run has" => (Good with { Body = [0x91, 0x4E] }).Build(),
        "an event count the body cannot hold" => (Good with { Body = [0xE8, 0x07, 0, 1] }).Build(),
        "an event after the last frame" => (Good with { Body = [.. OneFrame, 1, 2, 1], FrameCount = 1 }).Build(),
        "an unknown event" => (Good with { Body = [.. OneFrame, 1, 0, 9], FrameCount = 1 }).Build(),
        "bytes after the run" => (Good with { Body = [0, 0] }).Build(),
        "a game version that is not text" => (Good with { GameVersion = [0xC3, 0x28] }).Build(),
        "a negative score" => (Good with { Score = -1 }).Build(),
        _ => throw new ArgumentException(name),
    };

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_no_playable_replay_is_refused_with_a_message(string name, ReplayRefusal reason, string message)
    {
        var file = FileFor(name);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<ReplayRefusedException>(() => ReplayReader.Read(file));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(reason, ex.Reason);
        Assert.Contains(message, ex.Message);

        // A few bytes that claim a long run cost what they hold, not what they claim.
        Assert.InRange(allocated, 0, 1024 * 1024);
    }

    [Fact]
    public void The_hand_made_file_the_cases_start_from_is_a_replay()
    {
        var run = ReplayReader.Read((Good with { Body = [.. OneFrame, 0x00, 0x03, 1, 2, 1], FrameCount = 4 }).Build());

        Assert.Equal(4, run.Header.FrameCount);
        Assert.Equal([new ReplayEvent(2, ReplayEventKind.AdFinished)], run.Events);
        Assert.Equal(4, Runs.Frames(run).Count(f => BitConverter.SingleToUInt32Bits(f.FrameTime) == 1));
    }

    [Fact]
    public void One_flipped_byte_anywhere_or_a_cut_anywhere_is_refused()
    {
        var file = ReplayWriter.ToBytes(Runs.Record(Runs.Play(10, seed: 4, jitter: 0), null, new ReplayEvent(300, ReplayEventKind.AdSkipped)));

        for (var i = 0; i < file.Length; i++)
        {
            var flipped = (byte[])file.Clone();
            flipped[i] ^= (byte)(1 << (i % 8));
            var ex = Assert.Throws<ReplayRefusedException>(() => ReplayReader.Read(flipped));
            Assert.Equal(i < 4 ? ReplayRefusal.NotAReplay : ReplayRefusal.Damaged, ex.Reason);
        }

        for (var length = 1; length < file.Length; length++)
        {
            var ex = Assert.Throws<ReplayRefusedException>(() => ReplayReader.Read(file.AsSpan(0, length)));
            Assert.Equal(ReplayRefusal.Damaged, ex.Reason);
            Assert.StartsWith("The replay file is damaged: ", ex.Message);
        }
    }

    [Theory]
    [InlineData(true, ReplayRefusal.TooLong)]
    [InlineData(false, ReplayRefusal.NotAReplay)]
    public void A_file_larger_than_any_replay_is_refused_before_it_is_read(bool startsAsReplay, ReplayRefusal reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"floorcraft-huge-{Guid.NewGuid():N}.replay");
        try
        {
            using (var stream = File.Create(path))
            {
                stream.Write(startsAsReplay ? "FCRP"u8 : "GIF8"u8);
                stream.SetLength(ReplayFormat.MaxFileBytes + 1);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var ex = Assert.Throws<ReplayRefusedException>(() => ReplayReader.ReadFile(path));

            Assert.Equal(reason, ex.Reason);
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024 * 1024);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
