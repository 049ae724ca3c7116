/*
 * Runs the game with starts that must fail and checks exit code and stderr: 2 for a bad command
 * line or script, 3 for a missing resource folder. Each test launches its own process through
 * GameProcess.Run. The missing-folder case works on a temporary copy of the game, so the folder
 * the other tests run from stays whole.
 */
namespace Floorcraft.Tests.E2E;

/// <summary>Starts that cannot go on: a clear one-line message, the documented exit code, no stack trace.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartErrorTests(DisplayServer display)
{
    /// <summary>
    /// Arguments are split at each space, so no single argument in a row may contain one. Every
    /// entry of mentions must occur in the message.
    /// </summary>
    [Theory]
    [InlineData("--scene Nope", null, 2, new[] { "\"Nope\"", "Check" })]
    [InlineData("--scene Check --frame-time 0", null, 2, new[] { "--frame-time" })]
    [InlineData("--scene Check", "0.5 move 10\n", 2, new[] { "line 1", "move" })]
    [InlineData("--scene Check --no-such-flag", null, 2, new[] { "--no-such-flag" })]
    [InlineData("--scene Check --window-size 640", null, 2, new[] { "--window-size", "640" })]
    [InlineData("--scene Check --window-size 20x9000", null, 2, new[] { "--window-size", "20x9000" })]
    public void A_bad_start_says_why_in_one_line(string args, string? script, int exitCode, string[] mentions)
    {
        var run = GameProcess.Run(display.Require(), args.Split(' '), script);
        Assert.Equal(exitCode, run.ExitCode);
        // The line pointing to --help is allowed beside the message, so it is dropped before the
        // count.
        var message = run.StderrLines.Where(l => !l.Contains("see --help")).ToArray();
        Assert.Single(message);
        foreach (var m in mentions)
        {
            Assert.Contains(m, message[0]);
        }

        // Lines of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>A start the command line ends is reported as such even when no window could be drawn (here: no video driver).</summary>
    [Theory]
    [InlineData("--scene Nope", null, 2, "\"Nope\"")]
    [InlineData("--scene Check", "0.5 move 10\n", 2, "line 1")]
    public void A_bad_start_is_reported_before_a_window_that_cannot_start(string args, string? script, int exitCode, string mention)
    {
        // SDL cannot start video with a driver name it does not know, so a window attempted first
        // would fail with its own error and hide the expected one.
        var run = GameProcess.Run(display.Require(), args.Split(' '), script, env: new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "no-such-driver" });
        Assert.Equal(exitCode, run.ExitCode);
        // Other stderr lines are allowed here; only the prefixed one has to be single.
        var line = Assert.Single(run.StderrLines, l => l.StartsWith("floorcraft: ", StringComparison.Ordinal));
        Assert.Contains(mention, line);
        Assert.DoesNotContain("stopped by an error", run.Stderr);
    }

    [Fact]
    public void A_game_without_its_resource_folder_exits_3_naming_it()
    {
        var copy = Directory.CreateTempSubdirectory("floorcraft-noresources-").FullName;
        try
        {
            CopyWithout(GameProcess.GameFolder, copy, "Resources");
            var run = GameProcess.Run(display.Require(), ["--scene", "Check"], gameFolder: copy);
            Assert.Equal(3, run.ExitCode);
            var line = Assert.Single(run.StderrLines);
            Assert.Contains("resource folder", line);
            Assert.Contains(Path.Combine(copy, "Resources"), line);
            Assert.DoesNotContain("   at ", run.Stderr);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Folders are made first because File.Copy does not create them. The target must hold none of
    /// the files yet, as this overload of File.Copy throws on an existing one.
    /// </summary>
    private static void CopyWithout(string from, string to, string skip)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, dir);
            // The separator in the prefix limits the skip to the folder and its contents:
            // "Resources/Check" is left out, while a sibling such as "Resources2" would still be
            // copied.
            if (rel != skip && !rel.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.Combine(to, rel));
            }
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (!rel.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(to, rel));
            }
        }
    }
}
