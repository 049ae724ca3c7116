/*
 * Holds the JSON record of a build: for each output its size, the hash of what went into it and
 * the hash of the PNG. SourceHash folds text, settings and builder version into one value, so a
 * new width or a recoloured fragment gives a different hash. ToJson makes the text and Load reads
 * it back, with the JSON keys fixed by the attributes on the records.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Floorcraft.AssetBuilder;

internal sealed record ManifestEntry(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("source")] string Source,
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("sourceSha256")] string SourceSha256,
    [property: JsonPropertyName("pngSha256")] string PngSha256);

internal sealed record Manifest(
    [property: JsonPropertyName("renderingVersion")] string RenderingVersion,
    [property: JsonPropertyName("outputs")] IReadOnlyList<ManifestEntry> Outputs)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string Sha256(string text) => Sha256(Encoding.UTF8.GetBytes(text));

    /// <summary>The source hash: expanded text, the output's own settings and the builder's version.</summary>
    public static string SourceHash(string expandedText, OutputDecl decl, string renderingVersion)
    {
        // A 64 by 32 output at icons/oak.png without layers or view gives
        // "icons/oak.png|64x32|layers=|view=".
        var settings = $"{decl.ResourcePath}|{decl.Width}x{decl.Height}|layers={string.Join(",", decl.Layers ?? [])}|view={decl.View}";
        return Sha256(renderingVersion + "\n" + settings + "\n" + expandedText);
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    /// <summary>
    /// Returns null both for a missing file and for malformed JSON; other read errors reach the
    /// caller.
    /// </summary>
    public static Manifest? Load(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            return JsonSerializer.Deserialize<Manifest>(File.ReadAllText(file));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
