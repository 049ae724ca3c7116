namespace Floorcraft.Platform.Draw;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>From a hex text such as "#3B2A33" or "3B2A33FF".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        static float Byte(ReadOnlySpan<char> p) => Convert.ToInt32(p.ToString(), 16) / 255f;
        var a = s.Length >= 8 ? Byte(s.Slice(6, 2)) : 1f;
        return new Color(Byte(s.Slice(0, 2)), Byte(s.Slice(2, 2)), Byte(s.Slice(4, 2)), a);
    }
}
