/*
 * Builds a fully transparent RGBA image of the asked size and writes it as a PNG: the signature,
 * then header, pixel and end chunks, each framed and checksummed by the same helper.
 */
using System.IO.Compression;
using System.Buffers.Binary;

namespace Floorcraft.Tests.Support;

/// <summary>Writes small valid PNG files for resource fixtures.</summary>
public static class Png
{
    public static void Write(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var fs = File.Create(file);
        fs.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes left at zero select deflate,
        // standard filtering and no interlace.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(fs, "IHDR", ihdr);
        // Each row is a filter byte (0, none) plus four bytes per pixel, so a 2 by 3 image takes 3
        // * (1 + 8) = 27 bytes.
        var raw = new byte[height * (1 + width * 4)];
        using var ms = new MemoryStream();
        // Disposed before the bytes are taken, since closing it writes the final block and
        // checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        Chunk(fs, "IDAT", ms.ToArray());
        Chunk(fs, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        // The length counts the data alone, while the checksum also covers the type.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>The chunk checksum: CRC-32 (polynomial 0xEDB88320) over the type and the data.</summary>
    private static uint Crc(byte[] type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var part in new[] { type, data })
        {
            foreach (var x in part)
            {
                c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
            }
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();
}
