using System.Buffers.Binary;

namespace Floorcraft.Replay;

/// <summary>Little-endian numbers into a buffer sized beforehand.</summary>
internal ref struct SpanWriter(Span<byte> dest)
{
    private readonly Span<byte> dest = dest;

    public int Position { get; private set; }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(dest[Position..]);
        Position += value.Length;
    }

    public void Byte(byte value) => dest[Position++] = value;

    public void UInt16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(dest[Position..], value);
        Position += 2;
    }

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(dest[Position..], value);
        Position += 4;
    }

    public void Int64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(dest[Position..], value);
        Position += 8;
    }

    public void Double(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(dest[Position..], value);
        Position += 8;
    }
}
