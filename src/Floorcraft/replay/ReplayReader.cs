/*
 * Turns the bytes of a replay file back into a ReplayRun, undoing what ReplayWriter.ToBytes does.
 * ReadFile bounds the size and hands the bytes to Read, which checks magic, length, checksum and
 * version, in that order, before it trusts a field. ReadHeader then takes the claims through a
 * shared SpanReader, Inflate unpacks the body, and ReadBody walks its frame tokens and events
 * once. The run keeps the tokens encoded; ReplayPlayback decodes them again and relies on this
 * walk having accepted them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Floorcraft.Replay;

/// <summary>
/// Reads a replay file, or refuses it with a <see cref="ReplayRefusedException"/> whose message
/// is for the player. The file may come from anyone: every length is checked against the
/// longest possible run before anything is allocated for it.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters in their place, so
    /// ReadHeader can refuse a game version that is not text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the file at <paramref name="path"/>; a file that cannot be opened throws the usual IOException.</summary>
    public static ReplayRun ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The size is tested before the array is made. The first bytes are still looked at, so a
        // huge file of another kind is called not a replay rather than too long.
        if (stream.Length > ReplayFormat.MaxFileBytes)
        {
            Span<byte> start = stackalloc byte[4];
            var got = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            CheckMagic(start[..got]);
            throw new ReplayRefusedException(ReplayRefusal.TooLong, "This replay is larger than the replay of any run of the game can be.");
        }

        var bytes = new byte[stream.Length];
        // If fewer bytes arrive than the length promised, only those are passed on, and Read
        // judges them as a shorter file.
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return Read(bytes.AsSpan(0, read));
    }

    public static ReplayRun Read(ReadOnlySpan<byte> file)
    {
        CheckMagic(file);
        // Must come before the slices below, which need at least the four checksum bytes to exist.
        if (file.Length < ReplayFormat.FixedBytes)
        {
            throw ReplayRefusedException.Damaged("it is cut short");
        }

        // Every version ends with this checksum, so a damaged file is told apart from a newer one.
        var content = file[..^4];
        if (Crc32.HashToUInt32(content) != BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]))
        {
            throw ReplayRefusedException.Damaged("a byte in it is changed or missing");
        }

        var r = new SpanReader(content);
        // Steps over the magic, which CheckMagic has already compared.
        r.Bytes(4);
        var version = r.UInt16();
        if (version > ReplayFormat.Version)
        {
            throw new ReplayRefusedException(
                ReplayRefusal.NewerVersion,
                $"This replay was made by a newer version of the game (replay format {version}; this one plays format {ReplayFormat.Version} and older). Update the game to watch it.");
        }

        if (version < 1)
        {
            throw ReplayRefusedException.Damaged($"its format version is {version}");
        }

        // Passed by ref because SpanReader is a struct: a copy would advance its own Position and
        // the lengths below would be read from the wrong place.
        var header = ReadHeader(ref r, version);
        var bodyLength = r.Int32();
        var compressedLength = r.Int32();
        if (bodyLength > ReplayFormat.MaxBodyBytes)
        {
            throw new ReplayRefusedException(ReplayRefusal.TooLong, "This replay holds more input than any run of the game can.");
        }

        // Even a run without frames or events has one body byte, its event count. The compressed
        // body must fill the rest of the content exactly, which also rules out a negative
        // compressedLength, since Left is never below 0.
        if (bodyLength < 1 || compressedLength != r.Left)
        {
            throw ReplayRefusedException.Damaged("its lengths do not match its size");
        }

        var body = Inflate(r.Bytes(compressedLength), bodyLength);
        return ReadBody(header, body);
    }

    /// <summary>
    /// Compares only as many bytes as both have, so a file cut inside a matching magic passes here
    /// and is refused by Read as cut short, while an empty one is refused at once.
    /// </summary>
    private static void CheckMagic(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty)
        {
            throw new ReplayRefusedException(ReplayRefusal.NotAReplay, "This file is empty: it is not a replay.");
        }

        var magic = ReplayFormat.Magic;
        if (!file[..Math.Min(file.Length, magic.Length)].SequenceEqual(magic[..Math.Min(file.Length, magic.Length)]))
        {
            throw new ReplayRefusedException(ReplayRefusal.NotAReplay, "This file is not a replay.");
        }
    }

    private static ReplayHeader ReadHeader(ref SpanReader r, int version)
    {
        // The inner call runs first: one length byte, then that many bytes of text.
        var versionBytes = r.Bytes(r.Byte());
        string gameVersion;
        try
        {
            gameVersion = StrictUtf8.GetString(versionBytes);
        }
        catch (DecoderFallbackException)
        {
            throw ReplayRefusedException.Damaged("its game version is not text");
        }

        // The initializers run in the order they are written and each moves the reader, so they
        // must stay in the order in which ReplayWriter writes the fields.
        var header = new ReplayHeader
        {
            FormatVersion = version,
            GameVersion = gameVersion,
            Couple = r.Int32(),
            Seed = r.Int64(),
            FinalScore = r.Int32(),
            Level = r.Int32(),
            FrameCount = r.Int32(),
            PlayTime = r.Double(),
        };
        var recorded = r.Int64();
        // FromUnixTimeMilliseconds throws ArgumentOutOfRangeException outside this range, so the
        // test turns such a date into a refusal.
        if (recorded < DateTimeOffset.MinValue.ToUnixTimeMilliseconds() || recorded > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
        {
            throw ReplayRefusedException.Damaged("its date is no date");
        }

        header = header with { Recorded = DateTimeOffset.FromUnixTimeMilliseconds(recorded) };
        // The same test the writer applies. It also bounds FrameCount, on which the loop in
        // ReadBody depends.
        if (header.Problem() is { } problem)
        {
            throw problem;
        }

        return header;
    }

    /// <summary>
    /// Decompresses exactly <paramref name="length"/> bytes. The buffer grows with what actually
    /// comes out, so a small file that claims a long body costs no more than what it holds.
    /// </summary>
    private static byte[] Inflate(ReadOnlySpan<byte> compressed, int length)
    {
        // One byte more than said: a body longer than its length stops there.
        var limit = length + 1;
        // Starts at eight times the input, at least 4096 bytes, but never above limit. A claimed
        // length of 100 gives 101 bytes at once.
        var output = new byte[Math.Min(limit, Math.Max(4096, compressed.Length * 8))];
        using var decoder = new BrotliDecoder();
        int read = 0, written = 0;
        while (true)
        {
            // The decoder keeps its state between calls, so after a resize the loop goes on from
            // read and written rather than starting over.
            var status = decoder.Decompress(compressed[read..], output.AsSpan(written), out var consumed, out var produced);
            read += consumed;
            written += produced;
            switch (status)
            {
                // Both counts must match: output shorter or longer than claimed, or input left
                // over after the end, falls to the default case.
                case System.Buffers.OperationStatus.Done when written == length && read == compressed.Length:
                    return output.AsSpan(0, written).ToArray();
                // Doubles in long arithmetic to avoid overflow and stops at limit. A buffer
                // already at limit and still too small means the body is longer than claimed,
                // which is refused, as is input that ends early.
                case System.Buffers.OperationStatus.DestinationTooSmall when output.Length < limit:
                    Array.Resize(ref output, (int)Math.Min(limit, output.Length * 2L));
                    break;
                default:
                    throw ReplayRefusedException.Damaged("its input does not unpack");
            }
        }
    }

    private static ReplayRun ReadBody(ReplayHeader header, byte[] body)
    {
        var pos = 0;
        var frame = default(ReplayFrame);
        var frames = 0;
        while (frames < header.FrameCount)
        {
            // One token can stand for several frames and must not pass the header's count: with 10
            // frames claimed and 8 read, a count of 2 ends the loop and 3 is refused.
            if (!FrameCodec.TryRead(body, ref pos, ref frame, out var count) || count > header.FrameCount - frames)
            {
                throw ReplayRefusedException.Damaged($"its input breaks off at frame {frames}");
            }

            frames += count;
        }

        // Here pos is just past the last frame token, so the copy leaves out the events that
        // follow.
        var tokens = body.AsSpan(0, pos).ToArray();
        if (!FrameCodec.TryReadVarint(body, ref pos, out var eventCount))
        {
            throw ReplayRefusedException.Damaged("its run events are missing");
        }

        if (eventCount > ReplayFormat.MaxEvents)
        {
            throw new ReplayRefusedException(ReplayRefusal.TooLong, "This replay holds more events than any run of the game has.");
        }

        // Each event takes at least two bytes: a count no body can hold is refused before the array.
        if (eventCount > (uint)(body.Length - pos) / 2)
        {
            // With 7 bytes left at most 3 events fit, so a count of 4 ends here.
            throw ReplayRefusedException.Damaged("its run events are cut short");
        }

        var events = new ReplayEvent[eventCount];
        long at = 0;
        for (var i = 0; i < events.Length; i++)
        {
            // The second test makes sure a byte is left for the kind read below.
            if (!FrameCodec.TryReadVarint(body, ref pos, out var since) || pos >= body.Length)
            {
                throw ReplayRefusedException.Damaged("its run events are cut short");
            }

            // Events are stored as distances: 5, 0, 7 give frames 5, 5 and 12, so they come out in
            // order. The sum is checked against FrameCount before the cast to int; being equal to
            // it is allowed, for an event recorded after the last frame.
            at += since;
            var kind = (ReplayEventKind)body[pos++];
            if (at > header.FrameCount || !ReplayEvent.IsKnown(kind))
            {
                throw ReplayRefusedException.Damaged($"its run event {i + 1} makes no sense");
            }

            events[i] = new ReplayEvent((int)at, kind);
        }

        // Every byte must be accounted for, so data after the last event is refused.
        if (pos != body.Length)
        {
            throw ReplayRefusedException.Damaged("it holds more than its run");
        }

        return new ReplayRun(header, tokens, events);
    }
}
