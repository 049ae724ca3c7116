/*
 * Guards the borders between the engine, the game and the window and font libraries. Two tests
 * scan source text, which also catches uses inside method bodies, and two use reflection on the
 * built assembly, which sees types however the source spells them. Each test gathers its offenders
 * as readable strings and asserts that the list is empty, so a failure names the place to change.
 * The source scans need the repository's folders on disk at the paths RepoPaths gives.
 */
using System.Text.RegularExpressions;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Project;

public sealed class LayeringTests
{
    /// <summary>
    /// Matches the names anywhere in a file's text, so a mention in a comment counts as a use too.
    /// </summary>
    private static readonly Regex BackendUse = new(@"\b(Microsoft\.Xna|FontStashSharp)\b", RegexOptions.Compiled);

    [Fact]
    public void Only_the_desktop_host_and_the_entry_touch_the_window_and_font_libraries()
    {
        // The trailing separator limits each prefix to that folder: "app/" covers app/Main.cs but
        // not a sibling such as apple/Main.cs.
        var allowed = new[] { Path.Combine("platform", "desktop") + Path.DirectorySeparatorChar, "app" + Path.DirectorySeparatorChar };
        var offenders = Directory.GetFiles(RepoPaths.Game, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(RepoPaths.Game, f))
            .Where(f => !f.StartsWith("obj") && !f.StartsWith("bin"))
            .Where(f => !allowed.Any(a => f.StartsWith(a)))
            .Where(f => BackendUse.IsMatch(File.ReadAllText(Path.Combine(RepoPaths.Game, f))))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_game_assembly_exposes_no_backend_type_outside_the_host()
    {
        // Looks at the fields, private and static ones included, of the types outside the two
        // allowed namespaces. Types without a namespace are passed over.
        var leaks = typeof(Floorcraft.Platform.Runtime.Engine).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && !ns.StartsWith("Floorcraft.Platform.Desktop") && !ns.StartsWith("Floorcraft.App"))
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
                                         System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                .Select(f => (t, f.FieldType)))
            .Where(x => x.FieldType.Namespace is { } fns && (fns.StartsWith("Microsoft.Xna") || fns.StartsWith("FontStashSharp")))
            .Select(x => $"{x.t.FullName}: {x.FieldType.FullName}")
            .ToList();
        Assert.Empty(leaks);
    }

    /// <summary>
    /// The closing word boundary makes Floorcraft.Play and Floorcraft.Play.X match, but not
    /// Floorcraft.Player.
    /// </summary>
    private static readonly Regex GameNamespace = new(@"\bFloorcraft\.(App|Play|Screens|Services)\b", RegexOptions.Compiled);

    /// <summary>A string literal written in the game's language (kana or kanji): the game's words.</summary>
    private static readonly Regex GameWords = new(@"""[^""\n]*[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}][^""\n]*""", RegexOptions.Compiled);

    [Fact]
    public void The_engine_names_no_game_namespace_art_or_words_in_its_source()
    {
        // A literal that starts with one of the game's resource folders: "Game/UI/ad_panel", "Common", "Fonts/face.ttf".
        var folders = Directory.GetDirectories(Path.Combine(RepoPaths.Game, "Resources")).Select(Path.GetFileName).ToList();
        // Without folders the alternation below would be empty and would match every empty string
        // literal, so the scan would report nonsense.
        Assert.NotEmpty(folders);
        // The folder name must be followed by a slash or the closing quote: with a folder Common,
        // "Common" and "Common/a" match but "Commonly" does not. Escaping keeps a dot in a folder
        // name literal.
        var art = new Regex(@"""(" + string.Join("|", folders.Select(f => Regex.Escape(f!))) + @")(/[^""]*)?""", RegexOptions.Compiled);
        var platform = Path.Combine(RepoPaths.Game, "platform");
        // Works line by line so that an offender can be reported with its line, counted from 1.
        // Lines that begin with a comment are skipped, but a comment after code is still scanned.
        var offenders = Directory.GetFiles(platform, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadAllLines(f).Select((line, i) => (File: Path.GetRelativePath(platform, f), Line: i + 1, Text: line)))
            .Where(l => !l.Text.TrimStart().StartsWith("//", StringComparison.Ordinal))
            .Where(l => GameNamespace.IsMatch(l.Text) || art.IsMatch(l.Text) || GameWords.IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void No_engine_type_reaches_a_game_type_in_its_signatures()
    {
        // Unwraps arrays, references and pointers and looks into generic arguments recursively, so
        // a List of arrays of a game type is still found.
        static bool IsGame(Type t) =>
            (t.IsArray || t.IsByRef || t.IsPointer ? IsGame(t.GetElementType()!) : false)
            || (t.IsGenericType && t.GetGenericArguments().Any(IsGame))
            || (t.Namespace is { } ns && GameNamespace.IsMatch(ns + "."));

        // DeclaredOnly reports a member at the type that declares it and not again at each type
        // that inherits it.
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
                                                   System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                                                   System.Reflection.BindingFlags.DeclaredOnly;
        // Gathers base type, interfaces, fields, properties, and the parameters and results of
        // methods and constructors. OfType drops the null base type that interfaces have, and
        // Distinct merges a type that appears in several members of the same class.
        var leaks = typeof(Floorcraft.Platform.Runtime.Engine).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && ns.StartsWith("Floorcraft.Platform", StringComparison.Ordinal))
            .SelectMany(t => new[] { t.BaseType }.Concat(t.GetInterfaces())
                .Concat(t.GetFields(All).Select(f => f.FieldType))
                .Concat(t.GetProperties(All).Select(p => p.PropertyType))
                .Concat(t.GetMethods(All).SelectMany(m => m.GetParameters().Select(p => p.ParameterType).Append(m.ReturnType)))
                .Concat(t.GetConstructors(All).SelectMany(c => c.GetParameters().Select(p => p.ParameterType)))
                .OfType<Type>()
                .Where(IsGame)
                .Select(u => $"{t.FullName}: {u.FullName}"))
            .Distinct()
            .ToList();
        Assert.Empty(leaks);
    }
}
