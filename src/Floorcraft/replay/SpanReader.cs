/*
 * Walks a span of file bytes from front to back. The number readers all take their bytes through
 * Bytes, which checks the length and moves Position, so calls must follow the order of the fields
 * in the file.
 */
using System.Buffers.Binary;

namespace Floorcraft.Replay;

/// <summary>Little-endian numbers out of a file's bytes; running past the end is a damaged file.</summary>
internal ref struct SpanReader(ReadOnlySpan<byte> src)
{
    private readonly ReadOnlySpan<byte> src = src;

    public int Position { get; private set; }

    public readonly int Left => src.Length - Position;

    public ReadOnlySpan<byte> Bytes(int count)
    {
        // Lengths can come from the file, hence the negative test; a count equal to Left is
        // allowed and leaves 0.
        if (count < 0 || count > Left)
        {
            throw ReplayRefusedException.Damaged("it ends in the middle");
        }

        var value = src.Slice(Position, count);
        Position += count;
        return value;
    }

    public byte Byte() => Bytes(1)[0];

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));
}
