using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Floorcraft.Replay;

namespace Floorcraft.Tests.Replay;

/// <summary>Replay files made by hand from the README's layout, to make the files the game never writes.</summary>
internal sealed record ReplayFileBuilder
{
    public int Version { get; init; } = ReplayFormat.Version;
    public byte[] GameVersion { get; init; } = "1.4.0"u8.ToArray();
    public int Score { get; init; } = 100;
    public int FrameCount { get; init; }
    public double PlayTime { get; init; } = 1;

    /// <summary>The body before packing: frame tokens, then the events; by default no frame and no event.</summary>
    public byte[] Body { get; init; } = [0];

    /// <summary>The body length the file claims, when not the body's own.</summary>
    public int? ClaimedBodyLength { get; init; }

    public int? ClaimedPackedLength { get; init; }

    /// <summary>The packed body, when not <see cref="Body"/> packed.</summary>
    public byte[]? Packed { get; init; }

    public byte[] Build()
    {
        var packed = Packed ?? Pack(Body);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write("FCRP"u8);
            w.Write((ushort)Version);
            w.Write((byte)GameVersion.Length);
            w.Write(GameVersion);
            w.Write(2);
            w.Write(42L);
            w.Write(Score);
            w.Write(3);
            w.Write(FrameCount);
            w.Write(PlayTime);
            w.Write(1_798_248_000_000L);
            w.Write(ClaimedBodyLength ?? Body.Length);
            w.Write(ClaimedPackedLength ?? packed.Length);
            w.Write(packed);
        }

        return Seal(stream.ToArray());
    }

    /// <summary>Appends the checksum over everything before it.</summary>
    public static byte[] Seal(byte[] content) => [.. content, .. BitConverter.GetBytes(Crc32.HashToUInt32(content))];

    private static byte[] Pack(byte[] body)
    {
        using var stream = new MemoryStream();
        using (var brotli = new BrotliStream(stream, CompressionLevel.Optimal, leaveOpen: true))
        {
            brotli.Write(body);
        }

        return stream.ToArray();
    }
}
