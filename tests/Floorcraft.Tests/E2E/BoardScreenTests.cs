using Floorcraft.Platform.Cloud;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// My page and the ranking in the real window on the window's default store, which answers every
/// request with an error: each scene shows its reconnect dialog over the backdrop, its page hidden,
/// and a tap on the retry button asks again and shows the dialog again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardScreenTests(DisplayServer display)
{
    private static readonly (byte, byte, byte) Cream = (0xFF, 0xF6, 0xE5);

    // The retry button, in screenshot pixels: 140 below the centre of the 750 x 1334 layout.
    private static readonly (int X, int Y) Retry = (375, 807);

    // Credentials the log file must never show, whatever fails.
    private static readonly Dictionary<string, string> Credentials = new(GameProcess.Unreachable)
    {
        ["FLOORCRAFT_APPLICATION_ID"] = "app-id-5d2e-never-logged",
        ["FLOORCRAFT_CLIENT_KEY"] = "client-key-c81f-never-logged",
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (GameRun Run, Picture First, Picture Retried)> Shots = [];

    private (GameRun Run, Picture First, Picture Retried) Run(string scene)
    {
        lock (Gate)
        {
            if (Shots.TryGetValue(scene, out var s))
            {
                return s;
            }

            var dir = GameProcess.OutputFolder("e2e");
            var name = scene.ToLowerInvariant();
            var script = $"""
                1.00 shot {dir}/{name}-reconnect.png
                1.10 move {Retry.X} {Retry.Y}
                1.20 down
                1.25 up
                1.60 shot {dir}/{name}-reconnect-retried.png
                1.70 exit
                """;
            var run = GameProcess.Run(display.Require(), ["--scene", scene], script, env: Credentials);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            s = (run, Picture.Load($"{dir}/{name}-reconnect.png"), Picture.Load($"{dir}/{name}-reconnect-retried.png"));
            Shots[scene] = s;
            return s;
        }
    }

    private static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 6) =>
        p.Count(colour, x0, y0, w, h, tolerance);

    [Theory]
    [InlineData("MyPage")]
    [InlineData("Ranking")]
    public void The_reconnect_dialog_stands_alone_over_the_backdrop_and_comes_back_after_a_retry(string scene)
    {
        var (run, first, retried) = Run(scene);
        Assert.Equal((750, 1334), (first.Width, first.Height));

        // The dialog's cream panel fills the middle of the screen ...
        var panel = Count(first, Cream, 375 - 250, 667 - 180, 500, 300);
        Assert.True(panel > 500 * 300 / 3, $"the reconnect panel shows {panel} cream pixels");

        // ... while the page (cream panels reaching the top and bottom of the screen) stays hidden.
        var page = Count(first, Cream, 60, 160, 630, 80) + Count(first, Cream, 60, 1000, 630, 80);
        Assert.True(page < 200, $"the hidden page shows {page} cream pixels");

        // The retry was asked and failed again: the same dialog.
        Assert.True(first.DifferingPixels(retried, 60, 160, 630, 80) < 50);
        Assert.True(Count(retried, Cream, 375 - 250, 667 - 180, 500, 300) > 500 * 300 / 3);
        Assert.DoesNotContain(run.StderrLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MyPage")]
    [InlineData("Ranking")]
    public void Each_failed_request_is_in_the_log_file_and_no_credential_is(string scene)
    {
        var (run, _, _) = Run(scene);
        var log = run.LogText;

        // The page asks again after the retry: at least two failed requests, each with its cause.
        var failures = log.Split('\n').Where(l => l.Contains("warning: score store: ", StringComparison.Ordinal)).ToList();
        Assert.True(failures.Count >= 2, log);
        Assert.All(failures, l => Assert.Contains("the server cannot be reached", l));
        Assert.Contains("applicationId=(set), clientKey=(set)", log);
        var installation = Path.Combine(run.DataDir, ParseScoreStore.InstallationFile);
        string[] secrets = [Credentials["FLOORCRAFT_APPLICATION_ID"], Credentials["FLOORCRAFT_CLIENT_KEY"], .. File.Exists(installation) ? [File.ReadAllText(installation)] : Array.Empty<string>()];
        Assert.All(secrets, s => Assert.DoesNotContain(s, log + run.Stderr));
    }
}
