using System.Text.RegularExpressions;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Project;

public sealed class LayeringTests
{
    private static readonly Regex BackendUse = new(@"\b(Microsoft\.Xna|FontStashSharp)\b", RegexOptions.Compiled);

    [Fact]
    public void Only_the_desktop_host_and_the_entry_touch_the_window_and_font_libraries()
    {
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
}
