using System.Globalization;
using System.Text;

namespace Floorcraft.WindowBench;

/// <summary>
/// One thing to draw, in layout units: a PNG (File), a plain rectangle (neither File nor Text),
/// or a line of text at FontSize; in what colour (not premultiplied), and clipped to a rectangle when Clipped.
/// </summary>
internal readonly record struct ListedSprite(string? File, float X, float Y, float W, float H, float R, float G, float B, float A, bool FlipX,
    string? Text = null, float FontSize = 0f, bool Clipped = false, float ClipX = 0f, float ClipY = 0f, float ClipW = 0f, float ClipH = 0f);

/// <summary>
/// A frame's drawing as text, one item a line in drawing order, so the bare loop (its own
/// process) draws exactly what the game drew: "bg r g b" and "font path" first, then
/// "file|-|T:base64 x y w h r g b a flip size clipped cx cy cw ch".
/// </summary>
internal static class SpriteListFile
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Write(string path, (float R, float G, float B) background, string font, IEnumerable<ListedSprite> sprites)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(string.Create(Inv, $"bg\t{background.R}\t{background.G}\t{background.B}"));
        w.WriteLine("font\t" + font);
        foreach (var s in sprites)
        {
            var what = s.Text is not null ? "T:" + Convert.ToBase64String(Encoding.UTF8.GetBytes(s.Text)) : s.File ?? "-";
            w.WriteLine(string.Create(Inv,
                $"{what}\t{s.X}\t{s.Y}\t{s.W}\t{s.H}\t{s.R}\t{s.G}\t{s.B}\t{s.A}\t{(s.FlipX ? 1 : 0)}\t{s.FontSize}\t{(s.Clipped ? 1 : 0)}\t{s.ClipX}\t{s.ClipY}\t{s.ClipW}\t{s.ClipH}"));
        }
    }

    public static ((float R, float G, float B) Background, string Font, List<ListedSprite> Sprites) Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var bg = lines[0].Split('\t');
        var background = (F(bg[1]), F(bg[2]), F(bg[3]));
        var font = lines[1].Split('\t', 2)[1];
        var list = new List<ListedSprite>();
        foreach (var line in lines.Skip(2))
        {
            var p = line.Split('\t');
            var text = p[0].StartsWith("T:", StringComparison.Ordinal) ? Encoding.UTF8.GetString(Convert.FromBase64String(p[0][2..])) : null;
            var file = text is null && p[0] != "-" ? p[0] : null;
            list.Add(new ListedSprite(file, F(p[1]), F(p[2]), F(p[3]), F(p[4]), F(p[5]), F(p[6]), F(p[7]), F(p[8]), p[9] == "1",
                text, F(p[10]), p[11] == "1", F(p[12]), F(p[13]), F(p[14]), F(p[15])));
        }

        return (background, font, list);
    }

    private static float F(string s) => float.Parse(s, Inv);
}
