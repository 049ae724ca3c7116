/*
 * Drives the title scene with one timed pointer script, then judges a single screenshot by
 * counting pixels near known colours in small rectangles. The places come from the scene and
 * dialog constants, so moving a control there moves both the clicks and most of the checks. Fixed
 * rectangles, such as the logo's, have to be kept in step by hand.
 */
using System.Globalization;
using Floorcraft.App.Scenes;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// The settings dialog in the real window: the gear on the title opens it, a drag sets the master
/// volume to about a third and a click mutes; the screenshot stays in test-output/e2e/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsPanelTests(DisplayServer display)
{
    private static readonly (byte, byte, byte) Rose = (232, 87, 122);
    private static readonly (byte, byte, byte) Mint = (108, 198, 165);
    private static readonly (byte, byte, byte) Cream = (255, 246, 229);
    private static readonly (byte, byte, byte) LogoGold = (242, 206, 107);

    /// <summary>
    /// Invariant culture keeps the decimal point a point on machines whose locale writes a comma.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 8)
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

    [Fact]
    public void The_gear_opens_the_settings_panel_and_a_drag_and_a_click_show_on_it_at_once()
    {
        var dir = GameProcess.OutputFolder("e2e");
        var gear = TitleScene.SettingsButtonAt;
        var row = SettingsDialog.SliderY[0];
        // SliderX is the middle of the track, so half a length to the right is its end, where the
        // knob of a full slider sits. A third from the left end is -1/2 + 1/3 = -1/6 of the length
        // from the middle.
        var knob = SettingsDialog.OnScreen(SettingsDialog.SliderX + SettingsDialog.SliderLength / 2f, row);
        var third = SettingsDialog.OnScreen(SettingsDialog.SliderX - SettingsDialog.SliderLength / 6f, row);
        var mute = SettingsDialog.OnScreen(SettingsDialog.ToggleX, SettingsDialog.ToggleY[0]);
        // The drag strays 20 and then 40 pixels below the track, so the slider has to keep
        // following a pointer that left its row. The last move parks the pointer away from the
        // controls before the shot.
        var script = $"""
            0.80 move {F(gear.X)} {F(gear.Y)}
            0.90 down
            0.95 up
            1.40 move {F(knob.X)} {F(knob.Y)}
            1.50 down
            1.60 move {F((knob.X + third.X) / 2f)} {F(knob.Y + 20f)}
            1.70 move {F(third.X)} {F(third.Y + 40f)}
            1.80 up
            1.90 move {F(mute.X)} {F(mute.Y)}
            2.00 down
            2.05 up
            2.20 move 375 1300
            2.60 shot {dir}/settings.png
            2.70 exit
            """;
        var run = GameProcess.Run(display.Require(), ["--scene", "Title"], script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");

        var p = Picture.Load(Path.Combine(dir, "settings.png"));
        var panel = SettingsDialog.OnScreen(340f, 590f);
        Assert.True(Count(p, Cream, (int)panel.X - 200, (int)panel.Y - 40, 400, 80) > 8000, "the cream panel is not open in the middle");
        Assert.True(Count(p, LogoGold, 200, 170, 350, 60) < 300, "the title's logo is not dimmed behind the dialog");

        // The rose fill reaches the knob at a third of the track and no further.
        var left = SettingsDialog.OnScreen(SettingsDialog.SliderX - SettingsDialog.SliderLength / 2f, row);
        // The strip holds 40 x 12 = 480 pixels, so over 350 means mostly rose.
        Assert.True(Count(p, Rose, (int)left.X, (int)left.Y - 6, 40, 12) > 350, "the master slider shows no fill at its left end");
        // Starting 40 pixels right of the target keeps the knob itself out of the count.
        Assert.True(Count(p, Rose, (int)third.X + 40, (int)third.Y - 6, 120, 12) < 20, "the master slider is filled past a third");

        // The music slider, untouched, is full; the mute toggle is on.
        var music = SettingsDialog.OnScreen(SettingsDialog.SliderX, SettingsDialog.SliderY[1]);
        Assert.True(Count(p, Rose, (int)music.X, (int)music.Y - 6, 80, 12) > 700, "the music slider is not full");
        Assert.True(Count(p, Mint, (int)mute.X - 60, (int)mute.Y - 25, 120, 50) > 1500, "the mute toggle does not show on");
    }
}
