using System.Globalization;
using System.Text;
using Floorcraft.Tests.Cloud;
using Floorcraft.Tests.E2E;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Screens.Title;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// A player with 10000 points in total (every couple open) on the local board: the title, each of the
/// three couples chosen in turn, then a short run with the third couple on the floor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoupleTourTests(DisplayServer display, Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Name = "Quickstep 三";
    private const int Total = 10000;
    private static readonly (byte, byte, byte) Gown = (127, 183, 232);

    /// <summary>The record on the board and the save that points at it, as a player who has played a while has them.</summary>
    private static void Prepare(string dataDir)
    {
        using var driver = new StoreDriver(_ => new SqliteScoreStore(Path.Combine(dataDir, ScoreStores.DatabaseFile)));
        var own = driver.CreateOk(Name, 2500, Total);
        (driver.Store as IDisposable)?.Dispose();

        var save = new KeyValueStore(Path.Combine(dataDir, "save.json"));
        save.SetString("ObjectId", own.ObjectId);
        save.SetString("PlayerName", Name);
        save.SetInt("HightScore1", 2500);
        save.SetInt("TotalScore", Total);
        save.SetInt("PlayCount", 12);
        Assert.True(save.Flush());
    }

    [Fact]
    public void Every_couple_is_open_each_shows_its_picture_and_the_third_dances_on_the_floor()
    {
        Assert.True(Total >= Floorcraft.Screens.Title.TitleController.Player3Unlock, "the save does not open the third couple");
        var dir = GameProcess.OutputFolder(Path.Combine("tour", "couples"));
        foreach (var f in Directory.EnumerateFiles(dir, "*.png"))
        {
            File.Delete(f);
        }

        var lines = new List<(double Time, string Command)>();
        void Tap(double t, (float X, float Y) p)
        {
            lines.Add((t, $"move {TourLayout.Move(p)}"));
            lines.Add((t + 0.05, "down"));
            lines.Add((t + 0.10, "up"));
        }

        // The pointer leaves each couple's button before the shot, so each button is drawn as it rests.
        lines.Add((2.0, $"shot {dir}/01-title.png"));
        var buttons = Enumerable.Range(1, 3).Select(n => TourLayout.Centre(TitleScene.Name, $"mini_player{n}_btn")).ToArray();
        var t = 2.2;
        for (var n = 1; n <= 3; n++, t += 1.0)
        {
            Tap(t, buttons[n - 1]);
            lines.Add((t + 0.3, "move 375 1330"));
            lines.Add((t + 0.8, $"shot {dir}/0{n + 1}-couple-{n}.png"));
        }

        Tap(t += 0.2, (TitleScene.StartAt.X, TitleScene.StartAt.Y));
        Tap(t += 3.5, (TitleScene.GameStartAt.X, TitleScene.GameStartAt.Y));
        lines.Add((t += 3.0, $"shot {dir}/05-play.png"));
        lines.Add((t + 0.2, "exit"));
        var script = new StringBuilder();
        foreach (var (time, command) in lines.OrderBy(l => l.Time))
        {
            script.Append(time.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(command).Append('\n');
        }

        var run = GameProcess.Run(display.Require(), [], script.ToString(), prepare: Prepare, timeOut: TimeSpan.FromSeconds(90));
        File.WriteAllText(Path.Combine(dir, "floorcraft.log"), run.LogText);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");

        var shots = new[] { "01-title.png", "02-couple-1.png", "03-couple-2.png", "04-couple-3.png" }.Select(f => Picture.Load(Path.Combine(dir, f))).ToArray();
        var pictures = Enumerable.Range(1, 3).Select(n => Picture.Load(Path.Combine(Resources.DefaultRoot, "Title", $"img_player{n}.png"))).ToArray();

        // The chosen couple's large picture, told by its opaque pixels (the floor scrolls behind it): the first
        // from the start, then each couple's own after its tap.
        for (var shot = 0; shot < shots.Length; shot++)
        {
            var chosen = Math.Max(shot, 1);
            var likeness = pictures.Select(p => Likeness(shots[shot], p)).ToArray();
            output.WriteLine($"shot {shot + 1}: the large picture is like couple 1, 2, 3 by {string.Join(", ", likeness.Select(l => l.ToString("0.00", CultureInfo.InvariantCulture)))}");
            Assert.True(likeness[chosen - 1] > 0.8 && likeness.Where((_, i) => i != chosen - 1).All(l => l < likeness[chosen - 1] - 0.3), $"shot {shot + 1} does not show couple {chosen}");
        }

        // An open couple's button shows its art, a locked one its silhouette (a locked button gives under 0.15 here).
        for (var n = 1; n <= 3; n++)
        {
            var art = ArtOverSilhouette(shots[0], n);
            output.WriteLine($"couple {n}'s button: {art:0.00} of its points nearer the art than the silhouette");
            Assert.True(art > 0.45, $"couple {n}'s button looks locked");
        }

        // On the floor, where the dancer starts: the third couple's art, not the first's.
        var play = Picture.Load(Path.Combine(dir, "05-play.png"));
        var third = Dominant(Picture.Load(Path.Combine(Resources.DefaultRoot, "Game", "Player", "player3_1.png")));
        var (thirdCount, firstCount) = (play.Count(third, 275, 860, 200, 220, 16), play.Count(Gown, 275, 860, 200, 220, 16));
        output.WriteLine($"play: {thirdCount} pixels of the third couple's main colour {third} where the dancer starts, {firstCount} of the first couple's gown");
        Assert.True(thirdCount > 300 && firstCount < thirdCount / 4, "the third couple is not the one on the floor");

        var scenes = Scenes(run.LogText);
        Assert.Equal(["Load", "Title", "Game"], scenes);
    }

    /// <summary>
    /// The share of the picture's opaque inner points (it is drawn at the title's place and size) that the
    /// screenshot shows in their colour.
    /// </summary>
    private static double Likeness(Picture shot, Picture picture)
    {
        var size = (int)TitleScene.SelectedSize.X;
        var (x0, y0) = ((int)(TitleScene.SelectedAt.X - size / 2f), (int)(TitleScene.SelectedAt.Y - size / 2f));
        int opaque = 0, alike = 0;
        for (var y = 4; y < size - 4; y += 3)
        {
            for (var x = 4; x < size - 4; x += 3)
            {
                var (px, py) = (x * picture.Width / size, y * picture.Height / size);
                if (picture.AlphaAt(px, py) < 255 || picture.AlphaAt(px + 4, py) < 255 || picture.AlphaAt(px, py + 4) < 255 || picture.AlphaAt(px - 4, py) < 255 || picture.AlphaAt(px, py - 4) < 255)
                {
                    continue;
                }

                opaque++;
                alike += Picture.Near(shot.At(x0 + x, y0 + y), picture.At(px, py), 40) ? 1 : 0;
            }
        }

        return (double)alike / Math.Max(opaque, 1);
    }

    /// <summary>The commonest colour of a picture's opaque pixels, each channel taken to 16 levels.</summary>
    private static (byte, byte, byte) Dominant(Picture p)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                if (p.AlphaAt(x, y) == 255)
                {
                    var (r, g, b) = p.At(x, y);
                    var key = ((byte)(r & 0xF0 | 8), (byte)(g & 0xF0 | 8), (byte)(b & 0xF0 | 8));
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }
        }

        return counts.MaxBy(c => c.Value).Key;
    }

    /// <summary>
    /// The share of the couple button's points (where both its art and its silhouette are opaque) that the
    /// screenshot shows nearer the art's colour than the silhouette's.
    /// </summary>
    private static double ArtOverSilhouette(Picture shot, int couple)
    {
        var art = Picture.Load(Path.Combine(Resources.DefaultRoot, "Title", $"mini_player{couple}.png"));
        var silhouette = couple == 1 ? art : Picture.Load(Path.Combine(Resources.DefaultRoot, "Title", $"mini_player{couple}_sil.png"));
        var (cx, cy) = TourLayout.Centre(TitleScene.Name, $"mini_player{couple}_btn");
        var size = (int)TitleScene.CoupleButtonSize.X;
        int points = 0, nearer = 0;
        for (var y = 6; y < size - 6; y += 2)
        {
            for (var x = 6; x < size - 6; x += 2)
            {
                var (px, py) = (x * art.Width / size, y * art.Height / size);
                if (art.AlphaAt(px, py) < 255 || silhouette.AlphaAt(px, py) < 255)
                {
                    continue;
                }

                var seen = shot.At((int)cx - size / 2 + x, (int)cy - size / 2 + y);
                var (a, s) = (art.At(px, py), silhouette.At(px, py));
                if (Distance(a, s) < 60)
                {
                    continue;
                }

                points++;
                nearer += Distance(seen, a) < Distance(seen, s) ? 1 : 0;
            }
        }

        return couple == 1 ? 1.0 : (double)nearer / Math.Max(points, 1);

        static int Distance((byte R, byte G, byte B) p, (byte R, byte G, byte B) q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
    }

    private static List<string> Scenes(string log) =>
        log.Split('\n')
            .Select(l => System.Text.RegularExpressions.Regex.Match(l.TrimEnd('\r'), @"^\S+ \S+ (?:Floorcraft starting: )?scene (\w+)(?:,.*)?$"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
}
