using Floorcraft.Platform.Input;

namespace Floorcraft.Replay;

/// <summary>
/// A frame as its changes from the frame before: a field mask, then each changed field. A float
/// is written as the difference of its bits from the last value's, zigzagged, as a varint: exact
/// for every value, and a few bytes for a pointer that moves a little. A mask of 0 is a run: a
/// varint count of frames equal to the last one.
/// </summary>
internal static class FrameCodec
{
    public const int MaxVarintBytes = 5;

    /// <summary>The mask, five floats, the pointer's flags, the controls.</summary>
    public const int MaxFrameBytes = 1 + 5 * MaxVarintBytes + 1 + 1;

    public const int MaxRunBytes = 1 + MaxVarintBytes;

    private const byte TimeBit = 1;
    private const byte PointerXBit = 2;
    private const byte PointerYBit = 4;
    private const byte SteerXBit = 8;
    private const byte SteerYBit = 16;
    private const byte FlagsBit = 32;
    private const byte ControlsBit = 64;

    private const byte HeldFlag = 1;
    private const byte InsideFlag = 2;
    private const byte FocusLostFlag = 4;
    private const byte KnownFlags = HeldFlag | InsideFlag | FocusLostFlag;

    // The file's bit for each control, in this order: the enum's numbers may change, the file's may not.
    private static readonly Control[] ControlOrder = [Control.Back, Control.Confirm, Control.Appeal, Control.Pause, Control.Mute];
    private const byte KnownControls = (1 << 5) - 1;

    /// <summary>Writes how <paramref name="frame"/> differs from <paramref name="last"/>; dest holds at least <see cref="MaxFrameBytes"/>.</summary>
    public static int WriteChange(Span<byte> dest, in ReplayFrame last, in ReplayFrame frame)
    {
        var n = 1;
        byte mask = 0;
        WriteFloat(dest, ref n, ref mask, TimeBit, last.FrameTime, frame.FrameTime);
        WriteFloat(dest, ref n, ref mask, PointerXBit, last.PointerPosition.X, frame.PointerPosition.X);
        WriteFloat(dest, ref n, ref mask, PointerYBit, last.PointerPosition.Y, frame.PointerPosition.Y);
        WriteFloat(dest, ref n, ref mask, SteerXBit, last.Steer.X, frame.Steer.X);
        WriteFloat(dest, ref n, ref mask, SteerYBit, last.Steer.Y, frame.Steer.Y);
        var flags = Flags(frame);
        if (flags != Flags(last))
        {
            mask |= FlagsBit;
            dest[n++] = flags;
        }

        var controls = ToFile(frame.Held);
        if (controls != ToFile(last.Held))
        {
            mask |= ControlsBit;
            dest[n++] = controls;
        }

        dest[0] = mask;
        return n;
    }

    /// <summary>Writes a run of <paramref name="count"/> (at least 1) frames equal to the last.</summary>
    public static int WriteRun(Span<byte> dest, int count)
    {
        dest[0] = 0;
        return 1 + WriteVarint(dest[1..], (uint)count);
    }

    /// <summary>
    /// Reads one token into <paramref name="frame"/> (which holds the last frame) and says how many
    /// frames equal to the result it stands for; false when the bytes are no token.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> src, ref int pos, ref ReplayFrame frame, out int frames)
    {
        frames = 0;
        if (pos >= src.Length)
        {
            return false;
        }

        var mask = src[pos++];
        if (mask == 0)
        {
            if (!TryReadVarint(src, ref pos, out var count) || count == 0 || count > ReplayFormat.MaxFrames)
            {
                return false;
            }

            frames = (int)count;
            return true;
        }

        if ((mask & 0x80) != 0
            || !TryReadFloat(src, ref pos, mask, TimeBit, ref frame.FrameTime)
            || !TryReadFloat(src, ref pos, mask, PointerXBit, ref frame.PointerPosition.X)
            || !TryReadFloat(src, ref pos, mask, PointerYBit, ref frame.PointerPosition.Y)
            || !TryReadFloat(src, ref pos, mask, SteerXBit, ref frame.Steer.X)
            || !TryReadFloat(src, ref pos, mask, SteerYBit, ref frame.Steer.Y))
        {
            return false;
        }

        if ((mask & FlagsBit) != 0)
        {
            if (pos >= src.Length || (src[pos] & ~KnownFlags) != 0)
            {
                return false;
            }

            var flags = src[pos++];
            frame.PointerHeld = (flags & HeldFlag) != 0;
            frame.PointerInside = (flags & InsideFlag) != 0;
            frame.FocusLost = (flags & FocusLostFlag) != 0;
        }

        if ((mask & ControlsBit) != 0)
        {
            if (pos >= src.Length || (src[pos] & ~KnownControls) != 0)
            {
                return false;
            }

            frame.Held = FromFile(src[pos++]);
        }

        frames = 1;
        return true;
    }

    /// <summary>The controls the file can hold: the others are not recorded.</summary>
    public static Control Recordable(Control held) => FromFile(ToFile(held));

    public static int WriteVarint(Span<byte> dest, uint value)
    {
        var n = 0;
        while (value >= 0x80)
        {
            dest[n++] = (byte)(value | 0x80);
            value >>= 7;
        }

        dest[n++] = (byte)value;
        return n;
    }

    public static bool TryReadVarint(ReadOnlySpan<byte> src, ref int pos, out uint value)
    {
        value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (pos >= src.Length)
            {
                return false;
            }

            var b = src[pos++];
            if (shift == 28 && b > 0x0F)
            {
                return false;
            }

            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }

    private static void WriteFloat(Span<byte> dest, ref int n, ref byte mask, byte bit, float last, float value)
    {
        var before = BitConverter.SingleToUInt32Bits(last);
        var now = BitConverter.SingleToUInt32Bits(value);
        if (before == now)
        {
            return;
        }

        mask |= bit;
        var delta = unchecked((int)(now - before));
        n += WriteVarint(dest[n..], (uint)((delta << 1) ^ (delta >> 31)));
    }

    private static bool TryReadFloat(ReadOnlySpan<byte> src, ref int pos, byte mask, byte bit, ref float value)
    {
        if ((mask & bit) == 0)
        {
            return true;
        }

        if (!TryReadVarint(src, ref pos, out var zigzag))
        {
            return false;
        }

        var delta = (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
        value = BitConverter.UInt32BitsToSingle(unchecked(BitConverter.SingleToUInt32Bits(value) + (uint)delta));
        return true;
    }

    private static byte Flags(in ReplayFrame frame) =>
        (byte)((frame.PointerHeld ? HeldFlag : 0) | (frame.PointerInside ? InsideFlag : 0) | (frame.FocusLost ? FocusLostFlag : 0));

    private static byte ToFile(Control held)
    {
        byte bits = 0;
        for (var i = 0; i < ControlOrder.Length; i++)
        {
            if ((held & ControlOrder[i]) != 0)
            {
                bits |= (byte)(1 << i);
            }
        }

        return bits;
    }

    private static Control FromFile(byte bits)
    {
        var held = Control.None;
        for (var i = 0; i < ControlOrder.Length; i++)
        {
            if ((bits & (1 << i)) != 0)
            {
                held |= ControlOrder[i];
            }
        }

        return held;
    }
}
