using System.Globalization;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Services;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// Where the tour taps: each button's centre as the built scene places it, in layout pixels from
/// the top left (as a screenshot shows it), so the tour follows the layout when it moves.
/// </summary>
public static class TourLayout
{
    private static readonly Dictionary<string, (float X, float Y)> Cache = [];

    /// <summary>The centre of the object at the path in the named scene, e.g. ("Score", "Canvas/title_btn").</summary>
    public static (float X, float Y) Centre(string scene, string path)
    {
        lock (Cache)
        {
            var key = scene + ":" + path;
            if (Cache.TryGetValue(key, out var c))
            {
                return c;
            }

            using var h = new Harness(SceneCatalog.Create());
            h.Boot(scene);
            var found = h.Scene.Objects.FirstOrDefault(o => o.Path == path || o.Path.EndsWith("/" + path, StringComparison.Ordinal))
                        ?? throw new Xunit.Sdk.XunitException($"the scene {scene} has no {path}; it has {string.Join(", ", h.Scene.Objects.Select(o => o.Path).Where(p => p.EndsWith("_btn", StringComparison.Ordinal)))}");
            var r = found.GetComponent<UIElement>()!.ScreenRect;
            c = (MathF.Round(r.X + r.Width / 2f), MathF.Round(Screen.Height - (r.Y + r.Height / 2f)));
            Cache[key] = c;
            return c;
        }
    }

    /// <summary>The places of a number's digits (ones first) in the named scene, as a screenshot shows them: left, top, width, height.</summary>
    public static List<(int X, int Y, int W, int H)> Digits(string scene, string path)
    {
        using var h = new Harness(SceneCatalog.Create());
        h.Boot(scene);
        var places = new List<(int, int, int, int)>();
        for (var place = 1; h.Scene.Objects.FirstOrDefault(o => o.Path.EndsWith(path + "/" + place, StringComparison.Ordinal)) is { } digit; place *= 10)
        {
            var r = digit.GetComponent<UIElement>()!.ScreenRect;
            places.Add(((int)MathF.Round(r.X), (int)MathF.Round(Screen.Height - (r.Y + r.Height)), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height)));
        }

        return places;
    }

    /// <summary>"x y" for a script's move command.</summary>
    public static string Move((float X, float Y) p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Y:0.#}");
}
