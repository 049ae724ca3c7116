using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Floorcraft.AssetBuilder;

/// <summary>One PNG to make: which source, at what size, with which layers and crop.</summary>
internal sealed record OutputDecl(
    string SourcePath,
    string ResourcePath,
    int Width,
    int Height,
    IReadOnlyList<string>? Layers,
    string? View);

internal sealed class AssetException(string message) : Exception(message);

/// <summary>
/// Reads an SVG source the way the art is written: fragment includes, palette tokens,
/// output declarations, then per output the layer filter and the view crop.
/// </summary>
internal static partial class SourceFile
{
    [GeneratedRegex(@"<!--\s*@include\s+([A-Za-z0-9_./-]+)\s*-->")]
    private static partial Regex IncludeRx();

    [GeneratedRegex(@"\{\{\s*([A-Za-z0-9_]+)\s*\}\}")]
    private static partial Regex TokenRx();

    [GeneratedRegex(@"<!--\s*@out\s+(.*?)\s*-->")]
    private static partial Regex OutRx();

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>Replaces includes (recursively) and then palette tokens.</summary>
    public static string Expand(string text, string sourceName, IReadOnlyDictionary<string, string> palette,
        Func<string, string?> readFragment)
    {
        // Includes go first so that tokens inside fragments are replaced too. The token pass runs
        // once, so a palette value is not itself searched for tokens.
        var expanded = ExpandIncludes(text, sourceName, readFragment, 0);
        return TokenRx().Replace(expanded, m =>
        {
            var name = m.Groups[1].Value;
            return palette.TryGetValue(name, out var colour)
                ? colour
                : throw new AssetException($"{sourceName}: unknown palette token {{{{{name}}}}}");
        });
    }

    private static string ExpandIncludes(string text, string sourceName, Func<string, string?> readFragment, int depth)
    {
        // The source is depth 0, so fragments may nest eight deep. A fragment that includes itself
        // is expanded at depths 1 to 8 and stopped at 9, instead of recursing until the stack
        // overflows.
        if (depth > 8)
            throw new AssetException($"{sourceName}: fragment includes nest too deep (a cycle?)");
        return IncludeRx().Replace(text, m =>
        {
            var name = m.Groups[1].Value;
            var fragment = readFragment(name)
                ?? throw new AssetException($"{sourceName}: no fragment _shared/{name}.svgfrag to include");
            return ExpandIncludes(fragment, sourceName, readFragment, depth + 1);
        });
    }

    /// <summary>
    /// The outputs a source declares. Without @out lines a file makes one output named after
    /// its place under the art folder, at its own width and height.
    /// </summary>
    public static List<OutputDecl> Outputs(string rawText, string expandedText, string sourcePath, string defaultResourcePath)
    {
        var result = new List<OutputDecl>();
        var matches = OutRx().Matches(rawText);
        if (matches.Count == 0)
        {
            var (w, h) = IntrinsicSize(expandedText, sourcePath);
            result.Add(new OutputDecl(sourcePath, defaultResourcePath, w, h, null, null));
            return result;
        }

        foreach (Match m in matches)
        {
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var part in m.Groups[1].Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = part.IndexOf('=');
                // Rejects a part without '=' or with an empty key. Only the first '=' splits, so a
                // value may contain more, but it cannot contain spaces because the parts were
                // split on whitespace.
                if (eq <= 0)
                    throw new AssetException($"{sourcePath}: @out field '{part}' is not key=value");
                // A repeated key overwrites the earlier one, so the last value wins.
                fields[part[..eq]] = part[(eq + 1)..];
            }
            foreach (var key in fields.Keys)
                if (key is not ("path" or "w" or "h" or "layers" or "view"))
                    throw new AssetException($"{sourcePath}: @out has unknown field '{key}'");
            if (!fields.TryGetValue("path", out var path) || path.Length == 0)
                throw new AssetException($"{sourcePath}: @out without path=");
            path = path.Trim('/');

            string? view = null;
            if (fields.TryGetValue("view", out var v))
            {
                var r = ParseRect(v, sourcePath);
                // Puts the crop in one spelling that also serves as a viewBox: "0,0,32.0,32"
                // becomes "0 0 32 32".
                view = string.Join(' ', r.Select(x => x.ToString(CultureInfo.InvariantCulture)));
            }

            int width, height;
            // Giving either w or h makes both required, because the absent one reaches ParseSize
            // as null and throws.
            if (fields.ContainsKey("w") || fields.ContainsKey("h"))
            {
                width = ParseSize(fields.GetValueOrDefault("w"), sourcePath, "w");
                height = ParseSize(fields.GetValueOrDefault("h"), sourcePath, "h");
            }
            else if (view != null)
            {
                // Without w and h, one crop unit becomes one pixel. Math.Round takes halves to the
                // even number, so view=8,8,24.5,16 gives 24 by 16.
                var r = ParseRect(fields["view"], sourcePath);
                (width, height) = ((int)Math.Round(r[2]), (int)Math.Round(r[3]));
            }
            else
            {
                (width, height) = IntrinsicSize(expandedText, sourcePath);
            }

            // Null and an empty list differ in Prepare: null keeps the whole drawing, while an
            // empty list drops each top-level group that has an id.
            IReadOnlyList<string>? layers = null;
            if (fields.TryGetValue("layers", out var l))
                layers = l.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

            result.Add(new OutputDecl(sourcePath, path, width, height, layers, view));
        }
        return result;
    }

    private static int ParseSize(string? s, string sourcePath, string key)
    {
        // Accepts 1 to 8192; a missing field arrives as null and gets the same message.
        if (s == null || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 8192)
            throw new AssetException($"{sourcePath}: @out {key}= must be a positive whole number of pixels (got '{s}')");
        return n;
    }

    private static float[] ParseRect(string s, string sourcePath)
    {
        var parts = s.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
            throw new AssetException($"{sourcePath}: view= needs four numbers x,y,w,h (got '{s}')");
        var r = new float[4];
        for (var i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]))
                throw new AssetException($"{sourcePath}: view= has a bad number '{parts[i]}'");
        if (r[2] <= 0 || r[3] <= 0)
            throw new AssetException($"{sourcePath}: view= needs a positive width and height");
        return r;
    }

    /// <summary>The document's width and height in pixels (or its viewBox size without them).</summary>
    public static (int W, int H) IntrinsicSize(string expandedText, string sourcePath)
    {
        var root = ParseRoot(expandedText, sourcePath);
        var w = ParseLength((string?)root.Attribute("width"));
        var h = ParseLength((string?)root.Attribute("height"));
        // Each side falls back on its own: width="48" with no height and viewBox="0 0 96 64" gives
        // 48 by 64.
        if ((w == null || h == null) && (string?)root.Attribute("viewBox") is { } vb)
        {
            var r = ParseRect(vb, sourcePath);
            w ??= r[2];
            h ??= r[3];
        }
        // The pattern "is not > 0" is also true for null, so a side that was never found is
        // rejected here.
        if (w is not > 0 || h is not > 0)
            throw new AssetException($"{sourcePath}: the <svg> needs width and height in pixels");
        return ((int)Math.Round(w.Value), (int)Math.Round(h.Value));
    }

    /// <summary>
    /// Reads "24" and "24px" as 24. Other units, such as "100%", give null, which lets
    /// IntrinsicSize turn to the viewBox.
    /// </summary>
    private static float? ParseLength(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private static XElement ParseRoot(string text, string sourcePath)
    {
        XDocument doc;
        try
        {
            // Whitespace is kept here and formatting is disabled when Prepare saves, so the
            // spacing of text in the art survives the round trip.
            doc = XDocument.Parse(text, LoadOptions.PreserveWhitespace);
        }
        catch (System.Xml.XmlException e)
        {
            throw new AssetException($"{sourcePath}: not well-formed XML: {e.Message}");
        }
        var root = doc.Root!;
        if (root.Name.LocalName != "svg")
            throw new AssetException($"{sourcePath}: the root element is <{root.Name.LocalName}>, not <svg>");
        return root;
    }

    /// <summary>
    /// The SVG text to rasterise for one output: unwanted layers dropped, the viewBox set to
    /// the crop (or kept), and the document sized to the output's pixels.
    /// </summary>
    public static string Prepare(string expandedText, OutputDecl decl)
    {
        // Each call parses its own tree, so layers removed for one output are still there for the
        // next.
        var root = ParseRoot(expandedText, decl.SourcePath);
        // This throws when the source has no usable size, even if the output sets its own.
        var (iw, ih) = IntrinsicSize(expandedText, decl.SourcePath);

        if (decl.Layers != null)
        {
            var wanted = new HashSet<string>(decl.Layers, StringComparer.Ordinal);
            var found = new HashSet<string>(StringComparer.Ordinal);
            // ToList takes a snapshot, since removing children while walking the live sequence
            // would cut the walk short.
            foreach (var child in root.Elements().ToList())
            {
                // Only direct <g> children with an id count as layers. Others, such as <defs> or a
                // group without an id, stay in each output.
                if (child.Name.LocalName != "g" || (string?)child.Attribute("id") is not { } id)
                    continue;
                if (wanted.Contains(id))
                    found.Add(id);
                else
                    child.Remove();
            }
            // A misspelt layer name stops the build here instead of giving a PNG with that part
            // absent.
            var missing = decl.Layers.Where(l => !found.Contains(l)).ToList();
            if (missing.Count > 0)
                throw new AssetException(
                    $"{decl.SourcePath}: output {decl.ResourcePath} asks for layer(s) {string.Join(",", missing)} that are no top-level <g id> of the <svg>");
        }

        // The viewBox must exist before the size changes, or the drawing would not scale: a 64x64
        // source without one gets "0 0 64 64", and at 128x128 it is drawn twice as large.
        var viewBox = decl.View ?? (string?)root.Attribute("viewBox") ?? $"0 0 {iw} {ih}";
        root.SetAttributeValue("viewBox", viewBox);
        root.SetAttributeValue("width", decl.Width.ToString(CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", decl.Height.ToString(CultureInfo.InvariantCulture));
        // Fits the whole crop in the output and centres it: a 32x16 crop at 64x64 is scaled by 2
        // and leaves 16 pixels above and below. A setting already in the source wins.
        if (decl.View != null && root.Attribute("preserveAspectRatio") == null)
            root.SetAttributeValue("preserveAspectRatio", "xMidYMid meet");
        return root.ToString(SaveOptions.DisableFormatting);
    }
}
