namespace Floorcraft.Tests.E2E;

/// <summary>
/// A first launch in the real window: the registration dialog, a typed name, decide; and the
/// result screen opened after a run. These runs point the game at an online board that refuses,
/// so the decide and the result both end at the reconnect dialog, which the pictures check.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpAndResultTests(DisplayServer display)
{
    private static readonly (byte, byte, byte) Plum = (0x3B, 0x2A, 0x33);
    private static readonly (byte, byte, byte) Cream = (0xFF, 0xF6, 0xE5);

    // Screenshot places of the scene's layout (top-left origin).
    private static readonly (int X, int Y) FieldAt = (345, 683);
    private static readonly (int X, int Y) DecideAt = (375, 807);
    private const int FieldLeft = 135, FieldTop = 640, FieldWidth = 410, FieldHeight = 86;

    // The reconnect dialog's panel (600 x 480 at the centre) and the part of the name dialog's panel it leaves free.
    private const int DialogTop = 427, DialogBottom = 907;

    private static readonly object Gate = new();
    private static (GameRun Run, Picture Dialog, Picture Typed, Picture Decided)? launch;
    private static (GameRun Run, Picture Offline)? result;

    private (GameRun Run, Picture Dialog, Picture Typed, Picture Decided) FirstLaunch()
    {
        lock (Gate)
        {
            if (launch is { } l)
            {
                return l;
            }

            var dir = GameProcess.OutputFolder("e2e");
            var script = $"""
                0.60 shot {dir}/startup-name-dialog.png
                0.70 move {FieldAt.X} {FieldAt.Y}
                0.75 down
                0.80 up
                0.90 key backspace
                0.91 key backspace
                0.92 key backspace
                0.93 key backspace
                0.94 key backspace
                0.95 key backspace
                0.96 key backspace
                0.97 key backspace
                1.00 text ワルツ姫
                1.20 shot {dir}/startup-typed.png
                1.30 move {DecideAt.X} {DecideAt.Y}
                1.35 down
                1.40 up
                2.00 shot {dir}/startup-offline.png
                2.10 exit
                """;
            var run = GameProcess.Run(display.Require(), [], script, env: GameProcess.Unreachable);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            launch = l = (run, Picture.Load($"{dir}/startup-name-dialog.png"), Picture.Load($"{dir}/startup-typed.png"), Picture.Load($"{dir}/startup-offline.png"));
            return l;
        }
    }

    private (GameRun Run, Picture Offline) ResultScreen()
    {
        lock (Gate)
        {
            if (result is { } r)
            {
                return r;
            }

            var dir = GameProcess.OutputFolder("e2e");
            var script = $"""
                0.50 shot {dir}/result-waiting.png
                2.00 shot {dir}/result-offline.png
                2.10 exit
                """;
            var run = GameProcess.Run(display.Require(), ["--scene", "Score"], script, env: GameProcess.Unreachable);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            result = r = (run, Picture.Load($"{dir}/result-offline.png"));
            return r;
        }
    }

    private static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 30) =>
        p.Count(colour, x0, y0, w, h, tolerance);

    [Fact]
    public void A_first_launch_shows_the_registration_dialog_with_the_default_name()
    {
        var (run, dialog, _, _) = FirstLaunch();
        Assert.Contains("Load", run.LogText);

        // The panel's cream around the well, and the default name written in plum inside the field.
        Assert.True(Count(dialog, Cream, 80, 420, 590, 80, 8) > 20000, "no cream panel where the dialog stands");
        Assert.True(Count(dialog, Plum, FieldLeft, FieldTop, FieldWidth, FieldHeight) > 400, "no name in the field");
    }

    [Fact]
    public void The_typed_name_replaces_the_default_one_in_the_field()
    {
        var (_, dialog, typed, _) = FirstLaunch();
        Assert.True(typed.DifferingPixels(dialog, FieldLeft, FieldTop, FieldWidth, FieldHeight) > 300, "the field did not change");

        // Four wide glyphs take less room than the eight of the default name (searched left of the frame's pencil, inside its outline).
        static int Rightmost(Picture p)
        {
            for (var x = 520; x >= FieldLeft + 20; x--)
            {
                for (var y = FieldTop + 15; y < FieldTop + FieldHeight - 15; y++)
                {
                    if (Picture.Near(p.At(x, y), Plum, 30))
                    {
                        return x;
                    }
                }
            }

            return FieldLeft;
        }

        Assert.True(Rightmost(typed) < Rightmost(dialog) - 80, $"text ends at {Rightmost(typed)}, the default at {Rightmost(dialog)}");
    }

    [Fact]
    public void Deciding_while_offline_closes_the_dialog_opens_the_reconnect_dialog_and_saves_nothing()
    {
        var (run, dialog, _, decided) = FirstLaunch();
        Assert.True(decided.DifferingPixels(dialog, 0, DialogTop, 750, DialogBottom - DialogTop) > 20000, "the dialog did not change");

        // The name dialog's field frame is gone: no typed name left where it stood.
        Assert.True(Count(decided, Plum, FieldLeft, FieldTop, FieldWidth, FieldHeight) < Count(dialog, Plum, FieldLeft, FieldTop, FieldWidth, FieldHeight));

        var save = Path.Combine(run.DataDir, "save.json");
        var saved = File.Exists(save) ? File.ReadAllText(save) : "";
        Assert.DoesNotContain("ObjectId", saved);
        Assert.DoesNotContain("ワルツ", saved);
    }

    [Fact]
    public void The_result_screen_asks_for_the_record_and_offers_a_retry_when_offline()
    {
        var (run, offline) = ResultScreen();
        var waiting = Picture.Load(Path.Combine(GameProcess.OutputFolder("e2e"), "result-waiting.png"));
        Assert.True(offline.DifferingPixels(waiting, 75, DialogTop, 600, DialogBottom - DialogTop) > 20000, "no dialog came up");
        Assert.True(Count(offline, Cream, 100, 560, 550, 40, 8) > 5000, "no cream dialog panel in the middle");
        Assert.DoesNotContain("exception", run.Stderr, StringComparison.OrdinalIgnoreCase);
    }
}
