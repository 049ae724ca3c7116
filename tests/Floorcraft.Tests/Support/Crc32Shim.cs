/*
 * Computes a CRC-32 over two byte arrays, one lookup per byte in a table built once.
 */
namespace System.IO.Hashing;

/// <summary>The PNG chunk checksum (CRC-32, polynomial 0xEDB88320).</summary>
internal static class Crc32Shim
{
    private static readonly uint[] Table = Build();

    public static uint Compute(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a)
        {
            c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        }

        // c carries over, so the result equals that of a and b joined.
        foreach (var x in b)
        {
            c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Low bit first, matching the right shift in Compute; n = 128 ends as 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
