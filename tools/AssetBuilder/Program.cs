/*
 * Reads the command line, runs one build through Builder.Run and turns the outcome into console
 * text and an exit code. Bad arguments or a root without assets/art end with 2 before the build
 * starts. Problems in the result or an AssetException end with 1 and their text on standard error,
 * while success and --help end with 0.
 */
using Floorcraft.AssetBuilder;

string? outDir = null;
string root = Directory.GetCurrentDirectory();
var check = false;
var contact = true;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard demands a value after the switch, so a trailing --out falls through to default
        // and is reported as unknown. The ++i steps over the value, which the loop would otherwise
        // read as a switch. A relative path resolves against the current folder, not against
        // --root.
        case "--out" when i + 1 < args.Length:
            outDir = Path.GetFullPath(args[++i]);
            break;
        case "--root" when i + 1 < args.Length:
            root = Path.GetFullPath(args[++i]);
            break;
        case "--check":
            check = true;
            break;
        case "--no-contact":
            contact = false;
            break;
        case "-h" or "--help":
            Console.WriteLine("""
                Renders assets/art/**/*.svg to PNG resources, writes manifest.json and contact sheets.
                usage: dotnet run --project tools/AssetBuilder -- [--out DIR] [--check] [--root DIR] [--no-contact]
                  --out DIR     write the PNGs and manifest.json under DIR (default src/Floorcraft/Resources)
                  --check       render into a temporary folder and compare with the manifest; exit 1 if anything is stale
                  --root DIR    the repository root (default the current folder)
                  --no-contact  skip the contact sheets in assets/contact/
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]} (try --help)");
            return 2;
    }
}

if (!Directory.Exists(Path.Combine(root, "assets", "art")))
{
    Console.Error.WriteLine($"no assets/art under {root}: run from the repository root or pass --root");
    return 2;
}

// Only AssetException is turned into a plain message here; any other exception ends the program
// unhandled.
try
{
    var result = Builder.Run(new BuildOptions(root, outDir, check, contact));
    foreach (var p in result.Problems)
        Console.Error.WriteLine(p);
    if (result.Problems.Count > 0)
    {
        Console.Error.WriteLine(check
            ? $"{result.Problems.Count} output(s) out of date: run dotnet run --project tools/AssetBuilder"
            : $"{result.Problems.Count} problem(s); nothing written");
        return 1;
    }
    Console.WriteLine(check
        ? $"{result.Outputs.Count} outputs up to date ({result.Elapsed.TotalSeconds:0.0} s)"
        : $"{result.Outputs.Count} outputs rendered ({result.Elapsed.TotalSeconds:0.0} s)");
    return 0;
}
catch (AssetException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
