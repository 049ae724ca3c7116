using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>The checks both tours share: the screenshots, and the sound against the game's own clips.</summary>
public static class TourChecks
{
    private static readonly (byte, byte, byte) Rose = (197, 73, 103);
    private static readonly (byte, byte, byte) Cream = (255, 246, 229);
    private static readonly (byte, byte, byte) Gown = (127, 183, 232);

    private static string Audio(string clip) => Path.Combine(Platform.Resources.DefaultRoot, "Audio", clip);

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

    public static void Pictures(TourRun t)
    {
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
        var renamed = t.Shot("15-my-page-renamed.png");
        var page = t.Shot("13-my-page.png");
        Assert.True(renamed.DifferingPixels(page, 200, 330, 300, 100) > 300, "the new name is not on my page");
        var share = t.Shot("19-share.png");
        Assert.True(Count(share, Cream, 90, 925, 240, 60, 12) > 6000, "the share panel's buttons are not drawn");
    }

    /// <summary>Checks the captured sound; returns the figures for the test's output.</summary>
    public static List<string> Sound(TourRun t)
    {
        var lines = new List<string>();
        var sound = CapturedSound.Load(t.Wav);
        lines.Add($"captured {sound.Seconds:0.0} s at {sound.OutputRate} Hz");

        // The first sound of all is the registration's decide: it ties the wall clock to the file.
        var first = sound.FirstAbove(0.003) ?? throw new Xunit.Sdk.XunitException("the capture is silent");
        var offset = first - t.WallSeconds(t.At("decide") + 0.05);
        double InFile(double game) => t.WallSeconds(game) + offset;

        var waltz = CapturedSound.Clip(Audio("ac_bgm_1.ogg"), 30);
        var quick = CapturedSound.Clip(Audio("ac_bgm_2.ogg"), 30);
        var titleAt = InFile(t.At("locked couple") - 1.5);
        var titleRms = sound.Rms(titleAt, titleAt + 1);
        var (_, titleWaltz) = sound.FindIn(waltz, titleAt, 1, 0, 8);
        var (_, titleQuick) = sound.FindIn(quick, titleAt, 1, 0, 8);
        lines.Add($"title: level {titleRms:0.0000}, like the waltz {titleWaltz:0.00}, like the play music {titleQuick:0.00}");
        Assert.True(titleRms > 0.003 && titleWaltz > 0.5 && titleWaltz > titleQuick + 0.2, lines[^1]);

        var playAt = InFile(t.At("play") + 4);
        var playRms = sound.Rms(playAt, playAt + 1);
        var (_, playQuick) = sound.FindIn(quick, playAt, 1, 1, 9);
        var (_, playWaltz) = sound.FindIn(waltz, playAt, 1, 1, 9);
        lines.Add($"play: level {playRms:0.0000}, like the play music {playQuick:0.00}, like the waltz {playWaltz:0.00}");
        Assert.True(playRms > 0.003 && playQuick > 0.5 && playQuick > playWaltz + 0.2, lines[^1]);

        // Each effect of the planned run, where the plan says it starts.
        foreach (var (frame, clip) in t.Plan.Sounds.Where(s => s.Clip.StartsWith("ac_se_", StringComparison.Ordinal)))
        {
            var expected = InFile(TourRun.PlanTime(frame));
            var (at, match) = sound.Find(CapturedSound.Clip(Audio(clip + ".wav"), 0.3), expected - 0.5, expected + 0.5);
            lines.Add($"{clip} at {TourRun.PlanTime(frame):0.00} s of game: found {at - expected:+0.00;-0.00} s off, match {match:0.00}");
            // The music plays as loud as the effects, so a clip matches the mix only in part.
            Assert.True(match > 0.35, lines[^1]);
        }

        // The result's fanfare, then the bang: after the one-second wait and the find.
        var result = InFile(t.At("result"));
        var (hans, hansMatch) = sound.Find(CapturedSound.Clip(Audio("ac_se_hans1.wav"), 0.3), result + 0.8, result + 3.5);
        var (ban, banMatch) = sound.Find(CapturedSound.Clip(Audio("ac_se_ban.wav"), 0.3), result + 0.8, result + 4.0);
        lines.Add($"result: fanfare {hans - result:0.00} s in (match {hansMatch:0.00}), bang {ban - result:0.00} s in (match {banMatch:0.00})");
        Assert.True(hansMatch > 0.5 && banMatch > 0.5 && ban > hans, lines[^1]);
        return lines;
    }
}
