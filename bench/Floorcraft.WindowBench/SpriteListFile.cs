using System.Globalization;

namespace Floorcraft.WindowBench;

/// <summary>One sprite to draw: its PNG (null for a plain rectangle), where, in what colour (not premultiplied).</summary>
internal readonly record struct ListedSprite(string? File, float X, float Y, float W, float H, float R, float G, float B, float A, bool FlipX);

/// <summary>
/// A frame's sprites as text, one a line, so the bare loop (its own process) draws exactly
/// what the game drew: "bg r g b" first, then "file|- x y w h r g b a flip".
/// </summary>
internal static class SpriteListFile
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Write(string path, (float R, float G, float B) background, IEnumerable<ListedSprite> sprites)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(string.Create(Inv, $"bg\t{background.R}\t{background.G}\t{background.B}"));
        foreach (var s in sprites)
        {
            w.WriteLine(string.Create(Inv, $"{s.File ?? "-"}\t{s.X}\t{s.Y}\t{s.W}\t{s.H}\t{s.R}\t{s.G}\t{s.B}\t{s.A}\t{(s.FlipX ? 1 : 0)}"));
        }
    }

    public static ((float R, float G, float B) Background, List<ListedSprite> Sprites) Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var bg = lines[0].Split('\t');
        var background = (F(bg[1]), F(bg[2]), F(bg[3]));
        var list = new List<ListedSprite>();
        foreach (var line in lines.Skip(1))
        {
            var p = line.Split('\t');
            list.Add(new ListedSprite(p[0] == "-" ? null : p[0], F(p[1]), F(p[2]), F(p[3]), F(p[4]), F(p[5]), F(p[6]), F(p[7]), F(p[8]), p[9] == "1"));
        }

        return (background, list);
    }

    private static float F(string s) => float.Parse(s, Inv);
}
