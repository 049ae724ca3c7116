using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Floorcraft.Replay;

/// <summary>Writes a replay in the current format (README.md, "Replay files").</summary>
public static class ReplayWriter
{
    // Brotli's best: a replay is written once, at the end of a run, and is a few KB.
    private const int Quality = 11;
    private const int Window = 22;

    /// <summary>Magic, version, game version's length, couple, seed, score, level, frames, play time, date, two body lengths.</summary>
    private const int FixedHeaderBytes = 4 + 2 + 1 + 4 + 8 + 4 + 4 + 4 + 8 + 8 + 4 + 4;

    public static byte[] ToBytes(ReplayRun replay)
    {
        var header = replay.Header;
        if (header.Problem() is { } problem)
        {
            throw new ArgumentException(problem.Message, nameof(replay));
        }

        var body = Body(replay);
        var compressed = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        if (!BrotliEncoder.TryCompress(body, compressed, out var compressedLength, Quality, Window))
        {
            throw new InvalidOperationException("the replay could not be compressed");
        }

        var gameVersion = Encoding.UTF8.GetBytes(header.GameVersion);
        var file = new byte[FixedHeaderBytes + gameVersion.Length + compressedLength + 4];
        var w = new SpanWriter(file);
        w.Bytes(ReplayFormat.Magic);
        w.UInt16(ReplayFormat.Version);
        w.Byte((byte)gameVersion.Length);
        w.Bytes(gameVersion);
        w.Int32(header.Couple);
        w.Int64(header.Seed);
        w.Int32(header.FinalScore);
        w.Int32(header.Level);
        w.Int32(header.FrameCount);
        w.Double(header.PlayTime);
        w.Int64(header.Recorded.ToUnixTimeMilliseconds());
        w.Int32(body.Length);
        w.Int32(compressedLength);
        w.Bytes(compressed.AsSpan(0, compressedLength));
        var checksum = Crc32.HashToUInt32(file.AsSpan(0, w.Position));
        w.Int32(unchecked((int)checksum));
        return file;
    }

    /// <summary>The frames' tokens, then the events: their count, and each as the frames since the last event and its kind.</summary>
    private static byte[] Body(ReplayRun replay)
    {
        var events = replay.Events;
        var body = new byte[replay.Frames.Length + FrameCodec.MaxVarintBytes + events.Count * (FrameCodec.MaxVarintBytes + 1)];
        replay.Frames.CopyTo(body, 0);
        var n = replay.Frames.Length;
        n += FrameCodec.WriteVarint(body.AsSpan(n), (uint)events.Count);
        var lastFrame = 0;
        foreach (var e in events)
        {
            n += FrameCodec.WriteVarint(body.AsSpan(n), (uint)(e.Frame - lastFrame));
            body[n++] = (byte)e.Kind;
            lastFrame = e.Frame;
        }

        return body.AsSpan(0, n).ToArray();
    }
}
