/*
 * Builds a temporary copy of the folder layout that BuildOptions expects, lets a test add or
 * remove sources in it, runs Builder on it in-process, and deletes it all on disposal.
 */
using SkiaSharp;

namespace Floorcraft.AssetBuilder.Tests;

/// <summary>
/// A throw-away repository root with an art folder, a small palette, a fragment and the
/// bundled font, so each test builds only the few sources it writes.
/// </summary>
internal sealed class ArtRoot : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests running at the same time do not meet.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ab-test-" + Guid.NewGuid().ToString("N"));

    public ArtRoot()
    {
        Directory.CreateDirectory(Path.Combine(Root, "assets", "art", "_shared"));
        var fonts = Path.Combine(Root, "src", "Floorcraft", "Resources", "Fonts");
        Directory.CreateDirectory(fonts);
        // The builder reads the font from this place under its root, both to render and to hash it
        // into the rendering version.
        File.Copy(Path.Combine(RepoRoot(), "src", "Floorcraft", "Resources", "Fonts", "MTLmr3m.ttf"),
            Path.Combine(fonts, "MTLmr3m.ttf"));
        // The palette is the only shared file written here; a test that includes a fragment writes
        // it itself.
        Write("_shared/palette.json", """{ "red": "#FF0000", "blue": "#0000FF", "green": "#00FF00" }""");
    }

    /// <summary>
    /// Walks up from the test binaries to the folder holding the solution file, and throws when it
    /// passes the drive root.
    /// </summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Floorcraft.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Writes a file under assets/art.</summary>
    public void Write(string rel, string text)
    {
        var f = Path.Combine(Root, "assets", "art", rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    public void Delete(string rel) => File.Delete(Path.Combine(Root, "assets", "art", rel));

    public string Resources => Path.Combine(Root, "src", "Floorcraft", "Resources");

    public string Png(string resourcePath) => Path.Combine(Resources, resourcePath + ".png");

    /// <summary>
    /// Contact sheets are off here, although BuildOptions turns them on by default.
    /// </summary>
    public BuildResult Build(bool check = false, bool contact = false) =>
        Builder.Run(new BuildOptions(Root, null, check, contact));

    public static SKBitmap Decode(string file) =>
        SKBitmap.Decode(file) ?? throw new InvalidOperationException($"not a PNG: {file}");

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
