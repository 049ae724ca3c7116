/*
 * Fills the caller's span from front to back. Each write gets its slice from Next, which moves
 * Position, so the order of calls is the layout of the file and must match the order SpanReader is
 * used in.
 */
using System.Buffers.Binary;

namespace Floorcraft.Replay;

/// <summary>Little-endian numbers into a buffer sized beforehand.</summary>
internal ref struct SpanWriter(Span<byte> dest)
{
    private readonly Span<byte> dest = dest;

    public int Position { get; private set; }

    public void Bytes(ReadOnlySpan<byte> value) => value.CopyTo(Next(value.Length));

    public void Byte(byte value) => Next(1)[0] = value;

    public void UInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Next(2), value);

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Next(4), value);

    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Next(8), value);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Next(8), value);

    /// <summary>
    /// Slice throws before Position moves if fewer than count bytes remain.
    /// </summary>
    private Span<byte> Next(int count)
    {
        var span = dest.Slice(Position, count);
        Position += count;
        return span;
    }
}
