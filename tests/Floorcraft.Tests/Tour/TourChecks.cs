using System.Text.Json;
using Floorcraft.Tests.E2E;
using Floorcraft.App;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Tour;

/// <summary>The checks both tours share: the screenshots, and the sound against the game's own clips.</summary>
public static class TourChecks
{
    private static readonly (byte, byte, byte) Rose = (197, 73, 103);
    private static readonly (byte, byte, byte) Cream = (255, 246, 229);
    private static readonly (byte, byte, byte) Gown = (127, 183, 232);
    private static readonly (byte, byte, byte) LogoGold = (242, 206, 107);
    private static readonly (byte, byte, byte) BannerPink = (204, 76, 104);
    private static readonly (byte, byte, byte) SettingsPanelFill = (232, 87, 122);

    private static string Audio(string clip) => Path.Combine(Platform.Runtime.Resources.DefaultRoot, "Audio", clip);

    public static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 8)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                n += Picture.Near(p.At(x, y), colour, tolerance) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>The scene each screenshot is of.</summary>
    private static readonly (string Prefix, string Scene)[] SceneOfShot =
    [
        ("01", "Load"), ("02", "Load"), ("03", "Title"), ("04", "Title"), ("05", "Title"), ("06", "Game"), ("07", "Game"),
        ("08", "Game"), ("09", "Game"), ("10", "Game"), ("11", "Score"), ("12", "Ranking"), ("13", "MyPage"), ("14", "MyPage"),
        ("15", "MyPage"), ("16", "Collection"), ("17", "Collection"), ("18", "Collection"), ("19", "Title"), ("20", "Title"), ("21", "Title"),
    ];

    /// <summary>The number a row of digit places shows, read digit by digit off the screenshot; the figures of each digit for the output.</summary>
    public static int ReadNumber(Picture shot, string scene, string path, Action<string> report, int? count = null)
    {
        var value = 0;
        var places = TourLayout.Digits(scene, path);
        places = places[..(count ?? places.Count)];
        for (var i = places.Count - 1; i >= 0; i--)
        {
            var (digit, score, next) = DigitReader.Read(shot, places[i]);
            Assert.True(score > 0.8 && score > next + 0.1, $"{path}: the digit at {places[i]} is unclear: like {digit} by {score:0.00}, the next by {next:0.00}");
            report($"{path} place {i}: reads {digit} ({score:0.00}, the next {next:0.00})");
            value = value * 10 + digit;
        }

        return value;
    }

    public static void Pictures(TourRun t, Action<string> report)
    {
        foreach (var (prefix, scene) in SceneOfShot)
        {
            var shot = Directory.EnumerateFiles(t.Shots, prefix + "-*.png").Select(Path.GetFileName).Single()!;
            Assert.True(t.ScenesShot.TryGetValue(shot, out var shown) && shown == scene, $"{shot} was taken in the scene {shown}, not {scene}");
        }

        var dialog = t.Shot("01-registration.png");
        var typed = t.Shot("02-name-typed.png");
        Assert.True(typed.DifferingPixels(dialog, 135, 640, 410, 86) > 300, "the typed name did not replace the default one");

        var title = t.Shot("03-title.png");
        Assert.True(Count(title, Rose, 300, 1110, 150, 30) > 500, "no title with its start button after the decide");
        var locked = t.Shot("04-locked-couple.png");
        Assert.True(Count(locked, Gown, 420, 380, 280, 220) > 2000, "a tap on a locked couple changed the chosen couple");

        var play = t.Shot("06-play.png");
        Assert.True(Count(play, Rose, 300, 1110, 150, 30) < 50, "the play scene did not open");
        var ad = t.Shot("08-advertisement.png");
        Assert.True(ad.DifferingPixels(play, 100, 300, 550, 700) > 50000, "no advertisement over the floor");

        var result = t.Shot("11-result.png");
        Assert.True(Count(result, (255, 246, 229), 150, 230, 450, 600, 20) > 50000, "the result board is not shown");
        Assert.Equal(t.Plan.EndScore, ReadNumber(result, "Score", "scoreObj", report));
        Assert.Equal(t.Plan.EndScore, ReadNumber(result, "Score", "first", report));
        Assert.Equal(0, ReadNumber(result, "Score", "second", report));
        Assert.Equal(t.Plan.EndScore, ReadNumber(result, "Score", "total", report));

        // A first run is a record: the banner's pink ribbon above the board, where the ranking has none.
        var banner = Count(result, BannerPink, 180, 20, 390, 125, 14);
        var none = Count(t.Shot("12-ranking.png"), BannerPink, 180, 20, 390, 125, 14);
        report($"new-record banner: {banner} pink pixels in its place on the result, {none} on the ranking");
        Assert.True(banner > 3000 && none < banner / 10, "no new-record banner above the result board");

        var settings = t.Shot("19-settings.png");
        var music = SettingsDialog.OnScreen(SettingsDialog.SliderX, SettingsDialog.SliderY[1]);
        Assert.True(Count(settings, SettingsPanelFill, (int)music.X + 20, (int)music.Y - 6, 80, 12) < 20, "the music slider is still filled past a third");
        Assert.True(Count(settings, SettingsPanelFill, (int)(music.X - SettingsDialog.SliderLength / 2f), (int)music.Y - 6, 30, 12) > 250, "the music slider shows no fill");
        var saved = JsonDocument.Parse(File.ReadAllText(t.PreferencesFile)).RootElement.GetProperty("musicVolume").GetDouble();
        Assert.Equal((int)Math.Round(saved * 100), ReadNumber(settings, "Title", "music_percent", report, count: 2));
        var closed = t.Shot("20-settings-closed.png");
        var panel = SettingsDialog.OnScreen(340f, 590f);
        Assert.True(Count(settings, Cream, (int)panel.X - 200, (int)panel.Y - 40, 400, 80) > 8000, "the settings panel is not open");
        Assert.True(Count(settings, LogoGold, 200, 170, 350, 60) < 300 && Count(closed, LogoGold, 200, 170, 350, 60) > 1000, "the title's logo is not dimmed under the panel and bright once it closed");
        var renamed = t.Shot("15-my-page-renamed.png");
        var page = t.Shot("13-my-page.png");
        Assert.True(renamed.DifferingPixels(page, 200, 330, 300, 100) > 300, "the new name is not on my page");
        var share = t.Shot("21-share.png");
        Assert.True(Count(share, Cream, 90, 925, 240, 60, 12) > 6000, "the share panel's buttons are not drawn");
    }

    /// <summary>Checks the captured sound, reporting each figure as it is measured (so a failing run shows them too).</summary>
    public static void Sound(TourRun t, Action<string> report)
    {
        var lines = new ReportedLines(report);
        var sound = CapturedSound.Load(t.Wav);
        lines.Add($"captured {sound.Seconds:0.0} s at {sound.OutputRate} Hz");

        // The first sound of all is the registration's decide: it ties the wall clock to the file.
        var first = sound.FirstAbove(0.003) ?? throw new Xunit.Sdk.XunitException("the capture is silent");
        var offset = first - t.WallSeconds(t.At("decide") + 0.05);
        double InFile(double game) => t.WallSeconds(game) + offset;

        // Which music a stretch is: the share of its energy each music accounts for, wherever in the music it lies.
        var waltz = CapturedSound.Clip(Audio("ac_bgm_1.ogg"));
        var quick = CapturedSound.Clip(Audio("ac_bgm_2.ogg"));
        MusicFit Music(string what, float[] clip, double at) => sound.FitMusic(clip, at, at + 1.5);
        var titleAt = InFile(t.At("locked couple") - 1.5);
        var (titleWaltz, titleQuick) = (Music("waltz", waltz, titleAt), Music("play", quick, titleAt));
        lines.Add($"title: the waltz accounts for {titleWaltz.Share:0.00} of the sound ({titleWaltz.At:0.00} s into it, gain {titleWaltz.Gain:0.000}), the play music for {titleQuick.Share:0.00}");
        Assert.True(titleWaltz.Share > 0.8 && titleQuick.Share < 0.3, lines[^1]);

        var playAt = InFile(t.At("play") + 4);
        var (playQuick, playWaltz) = (Music("play", quick, playAt), Music("waltz", waltz, playAt));
        lines.Add($"play: the play music accounts for {playQuick.Share:0.00} of the sound ({playQuick.At:0.00} s into it, gain {playQuick.Gain:0.000}), the waltz for {playWaltz.Share:0.00}");
        Assert.True(playQuick.Share > 0.5 && playWaltz.Share < 0.3, lines[^1]);

        // Each effect of the planned run where the plan starts it, searched with the music taken out.
        // The clip is cut where the next effect starts, as a channel's next effect cuts its last.
        var effects = t.Plan.Sounds.Where(s => s.Clip.StartsWith("ac_se_", StringComparison.Ordinal)).ToList();
        var clips = new Dictionary<string, float[]>();
        var offsets = new List<double>();
        for (var i = 0; i < effects.Count; i++)
        {
            var (frame, clip) = effects[i];
            var game = TourRun.PlanTime(frame);
            var next = i + 1 < effects.Count ? TourRun.PlanTime(effects[i + 1].Frame) - game : 1;
            var full = clips.TryGetValue(clip, out var c) ? c : clips[clip] = CapturedSound.Clip(Audio(clip + ".wav"));
            var length = Math.Min(Math.Min(0.3, next), (double)full.Length / CapturedSound.Rate);
            if (length < 0.08)
            {
                lines.Add($"{clip} at {game:0.00} s of game: {length * 1000:0} ms before the next effect, too short to tell apart");
                continue;
            }

            var expected = InFile(game);
            // The music playing then: the waltz until the play music starts.
            var music = t.Plan.Sounds.Any(s => s.Clip == "ac_bgm_2" && s.Frame <= frame) ? quick : waltz;
            var needle = full[..(int)(length * CapturedSound.Rate)];
            var m = sound.FindEffect(needle, music, expected - 0.5, expected + 0.5);

            // The control: how well the clip matches a second away, on whichever side has no planned effect.
            var side = effects.Any(e => Math.Abs(TourRun.PlanTime(e.Frame) - (game - 1)) < 0.6) ? 1 : -1;
            var control = sound.FindEffect(needle, music, expected + side - 0.5, expected + side + 0.5);
            offsets.Add(m.At - expected);
            lines.Add($"{clip} at {game:0.00} s of game, {length:0.00} s of it: found {m.At - expected:+0.000;-0.000} s off, match {m.Match:0.00} with the music out ({m.InMix:0.00} in the mix, {control.Match:0.00} a second {(side < 0 ? "before" : "after")}; the music {m.MusicShare:0.00} of the stretch, {m.MusicAt:0.00} s into it)");
            Assert.True(m.Match > 0.5 && m.Match > control.Match + 0.3, lines[^1]);
        }

        // The stretches' offsets agree: one clock, not a clip found by chance somewhere in its window.
        lines.Add($"effects: {offsets.Count} found, offsets from {offsets.Min():+0.000;-0.000} to {offsets.Max():+0.000;-0.000} s");
        Assert.True(offsets.Count >= 3 && offsets.Max() - offsets.Min() < 0.3, lines[^1]);

        // The result's fanfare and the bang, after the one-second wait and the find: they start together,
        // so each is searched once the other is taken out.
        var result = InFile(t.At("result"));
        var fanfare = CapturedSound.Clip(Audio("ac_se_hans1.wav"));
        var bang = CapturedSound.Clip(Audio("ac_se_ban.wav"));
        var (hans0, _) = sound.Find(fanfare[..(int)(0.3 * CapturedSound.Rate)], result + 0.8, result + 3.5);
        var (ban, banMatch) = sound.FindWithout(bang[..(int)(0.3 * CapturedSound.Rate)], fanfare, hans0, result + 0.8, result + 4.0);
        var (hans, hansMatch) = sound.FindWithout(fanfare[..(int)(0.3 * CapturedSound.Rate)], bang, ban, result + 0.8, result + 3.5);
        var late = offsets.Order().ElementAt(offsets.Count / 2);
        lines.Add($"result: fanfare {hans - result:0.000} s in (match {hansMatch:0.00} with the bang out), bang {ban - result:0.000} s in (match {banMatch:0.00} with the fanfare out)");
        Assert.True(hansMatch > 0.7 && banMatch > 0.7 && ban > hans - 0.02 && hans - result - late > 0.85, lines[^1]);

        // The music slider: the waltz on the title after the settings closed plays at the saved volume of before.
        var saved = JsonDocument.Parse(File.ReadAllText(t.PreferencesFile)).RootElement.GetProperty("musicVolume").GetDouble();
        var loud = Music("waltz", waltz, InFile(t.At("title music")));
        var soft = Music("waltz", waltz, InFile(t.At("quieter music")));
        lines.Add($"settings: music volume saved {saved:0.00}; the waltz at gain {loud.Gain:0.000} before, {soft.Gain:0.000} after (a ratio of {soft.Gain / loud.Gain:0.00}; shares {loud.Share:0.00}, {soft.Share:0.00})");
        Assert.True(saved < 0.6 && Math.Abs(soft.Gain / loud.Gain - saved) < 0.1, lines[^1]);
    }
}
