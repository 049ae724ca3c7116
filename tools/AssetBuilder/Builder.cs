/*
 * Turns the SVG sources under the art folder into PNGs with a manifest, or checks that those on
 * disk are up to date. Run drives both modes: RenderAll expands the sources, collects their
 * outputs and renders them in parallel in memory, and any problem ends the run there. In check
 * mode the renders go to Check, which compares them with the manifest and the PNGs. Otherwise
 * changed PNGs are written, outputs known only to the previous manifest are deleted, the new
 * manifest is saved, and contact sheets are drawn if wanted. Paths are sorted and compared
 * ordinally throughout, so results do not depend on culture or thread timing.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Floorcraft.AssetBuilder;

internal sealed record BuildOptions(string Root, string? OutDir = null, bool Check = false, bool ContactSheets = true)
{
    public string ArtDir => Path.Combine(Root, "assets", "art");
    public string SharedDir => Path.Combine(ArtDir, "_shared");
    /// <summary>
    /// OutDir redirects only the PNGs and the manifest; the font and the contact sheets keep their
    /// places under Root.
    /// </summary>
    public string ResourcesDir => OutDir ?? Path.Combine(Root, "src", "Floorcraft", "Resources");
    public string FontPath => Path.Combine(Root, "src", "Floorcraft", "Resources", "Fonts", "MTLmr3m.ttf");
    public string ContactDir => Path.Combine(Root, "assets", "contact");
}

/// <summary>One rendered output: its declaration, source hash and PNG.</summary>
internal sealed record Rendered(OutputDecl Decl, string SourceSha256, byte[] Png);

/// <summary>
/// An empty Problems list means success. When rendering had problems, Outputs holds just the
/// renders that succeeded.
/// </summary>
internal sealed record BuildResult(IReadOnlyList<Rendered> Outputs, IReadOnlyList<string> Problems, TimeSpan Elapsed);

internal static class Builder
{
    public const string ManifestName = "manifest.json";

    /// <summary>Every SVG under the art folder, skipping files and folders whose names start with '_'.</summary>
    public static List<string> FindSources(string artDir)
    {
        var list = new List<string>();
        // A missing art folder counts as having no sources.
        if (!Directory.Exists(artDir)) return list;
        foreach (var file in Directory.EnumerateFiles(artDir, "*.svg", SearchOption.AllDirectories))
        {
            // Forward slashes give the same names on every platform; the names later become
            // resource paths and appear in messages.
            var rel = Path.GetRelativePath(artDir, file).Replace('\\', '/');
            // Tests only the parts below the art folder, so an underscore higher up in the path
            // has no effect. For _wip/thing.svg the first part already excludes the file.
            if (rel.Split('/').Any(part => part.StartsWith('_'))) continue;
            list.Add(rel);
        }
        // The file system promises no order, and this one decides the order of the jobs and of the
        // problems found during expansion.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// A missing file or a JSON null gives an empty palette. Malformed JSON throws an
    /// AssetException, and as RenderAll loads the palette outside its per-source try, that
    /// exception leaves Run instead of joining the problem list.
    /// </summary>
    public static Dictionary<string, string> LoadPalette(string sharedDir)
    {
        var file = Path.Combine(sharedDir, "palette.json");
        if (!File.Exists(file)) return new Dictionary<string, string>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))
                ?? new Dictionary<string, string>();
        }
        catch (JsonException e)
        {
            throw new AssetException($"_shared/palette.json: {e.Message}");
        }
    }

    /// <summary>
    /// Adds the first 16 hex digits of the font's hash to the renderer's own version. The result
    /// goes into the source hashes and the manifest, so replacing the font changes it even when no
    /// source was edited.
    /// </summary>
    public static string RenderingVersion(string fontPath) =>
        $"{Renderer.RenderingVersion} font={Manifest.Sha256(File.ReadAllBytes(fontPath))[..16]}";

    /// <summary>Expands and renders every output of every source (in parallel).</summary>
    public static List<Rendered> RenderAll(BuildOptions options, List<string> problems)
    {
        var palette = LoadPalette(options.SharedDir);
        var fragments = new ConcurrentDictionary<string, string?>(StringComparer.Ordinal);
        // Reads each fragment from disk once and remembers the answer, including null for a file
        // that does not exist.
        string? ReadFragment(string name) => fragments.GetOrAdd(name, n =>
        {
            var f = Path.Combine(options.SharedDir, n + ".svgfrag");
            return File.Exists(f) ? File.ReadAllText(f) : null;
        });

        var version = RenderingVersion(options.FontPath);
        // One instance serves all the parallel jobs below, so RenderPng runs on several threads at
        // once. It is disposed only after the loop has finished.
        using var renderer = new Renderer(options.FontPath);

        // First expand each source and collect its outputs, so that names are checked before any work.
        var jobs = new List<(OutputDecl Decl, string Expanded)>();
        // A faulty source adds its message and the loop goes on, so one run reports the faults of
        // many sources.
        foreach (var rel in FindSources(options.ArtDir))
        {
            try
            {
                var raw = File.ReadAllText(Path.Combine(options.ArtDir, rel));
                var expanded = SourceFile.Expand(raw, rel, palette, ReadFragment);
                // Cuts the extension, so Common/Number/3.svg gets the default path
                // Common/Number/3.
                var defaultPath = rel[..^".svg".Length];
                foreach (var decl in SourceFile.Outputs(raw, expanded, rel, defaultPath))
                    jobs.Add((decl, expanded));
            }
            catch (AssetException e)
            {
                problems.Add(e.Message);
            }
        }
        foreach (var dup in jobs.GroupBy(j => j.Decl.ResourcePath, StringComparer.Ordinal).Where(g => g.Count() > 1))
            problems.Add($"{dup.Key} is made by more than one output: {string.Join(", ", dup.Select(j => j.Decl.SourcePath))}");

        // Each job writes only the slot with its own index, so the threads need no lock. A job
        // that fails leaves its slot null.
        var results = new Rendered?[jobs.Count];
        var errors = new ConcurrentBag<string>();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (decl, expanded) = jobs[i];
            try
            {
                var prepared = SourceFile.Prepare(expanded, decl);
                var png = renderer.RenderPng(prepared, decl.Width, decl.Height, $"{decl.SourcePath} -> {decl.ResourcePath}");
                // The hash takes the expanded text, not the raw file, so an edit to a palette
                // colour or fragment reaches the sources that use it.
                results[i] = new Rendered(decl, Manifest.SourceHash(expanded, decl, version), png);
            }
            catch (AssetException e)
            {
                errors.Add(e.Message);
            }
        });
        // The bag keeps no order, so sorting makes the messages come out the same on every run.
        problems.AddRange(errors.OrderBy(e => e, StringComparer.Ordinal));
        return results.Where(r => r != null).Select(r => r!)
            .OrderBy(r => r.Decl.ResourcePath, StringComparer.Ordinal).ToList();
    }

    public static Manifest ToManifest(IEnumerable<Rendered> outputs, string version) =>
        new(version, outputs.Select(r => new ManifestEntry(r.Decl.ResourcePath, r.Decl.SourcePath, r.Decl.Width,
            r.Decl.Height, r.SourceSha256, Manifest.Sha256(r.Png))).ToList());

    public static BuildResult Run(BuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var problems = new List<string>();
        var outputs = RenderAll(options, problems);
        // Stops before anything on disk is touched, so one faulty source leaves the earlier PNGs
        // and manifest as they were.
        if (problems.Count > 0)
            return new BuildResult(outputs, problems, clock.Elapsed);

        var version = RenderingVersion(options.FontPath);
        if (options.Check)
        {
            problems.AddRange(Check(options, outputs, version));
            return new BuildResult(outputs, problems, clock.Elapsed);
        }

        var outDir = options.ResourcesDir;
        var manifestFile = Path.Combine(outDir, ManifestName);
        Directory.CreateDirectory(outDir);
        // Must be read before the new manifest overwrites it, because it is the only record of
        // what the last build made.
        var previous = Manifest.Load(manifestFile);
        // The files can be written in parallel because duplicate paths have already ended the run,
        // so no two outputs share a file.
        Parallel.ForEach(outputs, r =>
        {
            var file = PngFile(outDir, r.Decl.ResourcePath);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // A file that already holds the same bytes is left alone and keeps its write time.
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(r.Png))
                File.WriteAllBytes(file, r.Png);
        });
        // Outputs the builder made before and no longer makes are removed; other files are left alone.
        if (previous != null)
        {
            var now = outputs.Select(o => o.Decl.ResourcePath).ToHashSet(StringComparer.Ordinal);
            foreach (var old in previous.Outputs.Where(o => !now.Contains(o.Path)))
            {
                var file = PngFile(outDir, old.Path);
                if (File.Exists(file)) File.Delete(file);
            }
        }
        // Written after the PNGs, so a failure while writing them leaves the old manifest in
        // place.
        File.WriteAllText(manifestFile, ToManifest(outputs, version).ToJson());

        if (options.ContactSheets)
        {
            // Needed only for its typeface, and kept alive until the sheets are written.
            using var renderer = new Renderer(options.FontPath);
            ContactSheets.Write(options.ContactDir, outputs, renderer.Typeface);
        }
        return new BuildResult(outputs, problems, clock.Elapsed);
    }

    public static string PngFile(string outDir, string resourcePath) =>
        Path.Combine(outDir, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".png");

    /// <summary>
    /// Compares a fresh render (made into a temporary folder) with the manifest and the PNGs on disk.
    /// Returns one line per output that is stale, missing or extra.
    /// </summary>
    public static List<string> Check(BuildOptions options, IReadOnlyList<Rendered> outputs, string version)
    {
        var problems = new List<string>();
        var outDir = options.ResourcesDir;
        var manifest = Manifest.Load(Path.Combine(outDir, ManifestName));
        if (manifest == null)
        {
            // Without a manifest there is nothing to compare with, so this is the only problem
            // reported.
            problems.Add($"missing: {Path.Combine(outDir, ManifestName)} (run the builder)");
            return problems;
        }

        var temp = Path.Combine(Path.GetTempPath(), "floorcraft-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            foreach (var r in outputs)
            {
                var f = PngFile(temp, r.Decl.ResourcePath);
                Directory.CreateDirectory(Path.GetDirectoryName(f)!);
                File.WriteAllBytes(f, r.Png);
            }

            // Takes the first entry if a path occurs twice in the manifest, since ToDictionary
            // alone would throw on the repeated key.
            var byPath = manifest.Outputs.GroupBy(e => e.Path, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
            // Collects the paths the sources make now; both searches for extras below depend on
            // it.
            var produced = new HashSet<string>(StringComparer.Ordinal);
            foreach (var r in outputs)
            {
                var path = r.Decl.ResourcePath;
                produced.Add(path);
                var fresh = File.ReadAllBytes(PngFile(temp, path));
                var onDiskFile = PngFile(outDir, path);
                if (!byPath.TryGetValue(path, out var entry))
                {
                    problems.Add($"missing: {path} is not in the manifest");
                    continue;
                }
                if (!File.Exists(onDiskFile))
                {
                    problems.Add($"missing: {path}.png does not exist");
                    continue;
                }
                // Does not skip the rest, so an output can be listed both for its source and for
                // its PNG.
                if (entry.SourceSha256 != r.SourceSha256)
                    problems.Add($"stale source: {path} ({r.Decl.SourcePath} changed since the last build)");
                var onDisk = File.ReadAllBytes(onDiskFile);
                // First requires the disk file to be exactly what the manifest records. Only then
                // is the fresh render compared, and there a different hash is accepted if the
                // pixels nearly agree.
                if (Manifest.Sha256(onDisk) != entry.PngSha256)
                    problems.Add($"stale png: {path}.png is not the PNG the manifest records");
                else if (Manifest.Sha256(fresh) != entry.PngSha256 && !PixelsAlmostEqual(fresh, onDisk))
                    problems.Add($"stale png: {path}.png differs from a fresh render");
            }
            foreach (var entry in manifest.Outputs.Where(e => !produced.Contains(e.Path)))
                problems.Add($"extra: {entry.Path} is in the manifest but no source makes it");
            if (Directory.Exists(outDir))
            {
                foreach (var file in Directory.EnumerateFiles(outDir, "*.png", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(outDir, file).Replace('\\', '/')[..^".png".Length];
                    // A PNG that is in the manifest but no longer made was reported by the loop
                    // above, so it is left out here.
                    if (!produced.Contains(rel) && !byPath.ContainsKey(rel))
                        problems.Add($"extra: {rel}.png is not made by any source");
                }
            }
        }
        finally
        {
            Directory.Delete(temp, true);
        }
        return problems;
    }

    /// <summary>
    /// Anti-aliasing may differ by a step or two between processors; the same picture within
    /// that noise is still up to date. Any real change of shape or colour is far above it.
    /// </summary>
    public static bool PixelsAlmostEqual(byte[] pngA, byte[] pngB)
    {
        using var a = SKBitmap.Decode(pngA);
        using var b = SKBitmap.Decode(pngB);
        // An undecodable image or a different size counts as a difference. Equal sizes also
        // guarantee that the two pixel arrays have the same length.
        if (a == null || b == null || a.Width != b.Width || a.Height != b.Height) return false;
        var pa = a.Pixels;
        var pb = b.Pixels;
        long off = 0;
        for (var i = 0; i < pa.Length; i++)
        {
            var x = pa[i];
            var y = pb[i];
            // Takes the largest difference over the four channels, so a change in one channel is
            // not averaged away.
            var d = Math.Max(Math.Max(Math.Abs(x.Red - y.Red), Math.Abs(x.Green - y.Green)),
                Math.Max(Math.Abs(x.Blue - y.Blue), Math.Abs(x.Alpha - y.Alpha)));
            // One pixel more than 24 steps off rejects the pair; differences of 3 to 24 are only
            // counted, and up to 2 are ignored.
            if (d > 24) return false;
            if (d > 2) off++;
        }
        // Allows one counted pixel in 200, rounded down: a 64 x 64 image has 4096 pixels and may
        // have 20, while an 8 x 8 image may have none.
        return off <= pa.Length / 200;
    }
}
