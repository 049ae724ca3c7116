/*
 * Checks the input script in two stages: Parse turns timed lines into commands or refuses them
 * with a FormatException, and TakeDue hands the commands out as the running time advances.
 */
using System.Numerics;
using Kind = Floorcraft.Platform.Desktop.InputScript.Kind;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;

namespace Floorcraft.Tests.Host;

public sealed class InputScriptTests
{
    [Fact]
    public void Lines_become_commands_with_screenshot_points_turned_to_y_up()
    {
        var s = InputScript.Parse(
        [
            "# a comment",
            "",
            "0.50 move 375 667.5",
            "0.6 down",
            "0.70   up",
            "0.75 text ダンサー と 仲間",
            "0.80 key Backspace",
            "1 shot out/a b.png",
            "2.00 exit",
        ]);
        // A y counted from the top becomes Screen.Height minus y. Extra spaces before a command
        // are dropped, while those inside a text or a path are kept.
        Assert.Equal(
        [
            new(0.5f, Kind.Move, new Vector2(375f, Screen.Height - 667.5f)),
            new(0.6f, Kind.Down),
            new(0.7f, Kind.Up),
            new(0.75f, Kind.Text, Text: "ダンサー と 仲間"),
            new(0.8f, Kind.Key, Key: EditKey.Backspace),
            new(1f, Kind.Shot, Text: "out/a b.png"),
            new(2f, Kind.Exit),
        ], s.Commands);
    }

    /// <summary>
    /// For winsize, 63 falls just under the lower limit of 64, and 9000 lies over the upper one of
    /// 8192.
    /// </summary>
    [Theory]
    [InlineData("soon move 1 2", "line 1", "time")]
    [InlineData("-1 down", "line 1", "time")]
    [InlineData("0.5", "line 1", "command")]
    [InlineData("0.5 jump", "line 1", "unknown command \"jump\"")]
    [InlineData("0.5 move 10", "line 1", "two numbers")]
    [InlineData("0.5 move a b", "line 1", "two numbers")]
    [InlineData("0.5 key escape", "line 1", "backspace")]
    [InlineData("0.5 text", "line 1", "text to type")]
    [InlineData("0.5 shot", "line 1", "file path")]
    [InlineData("0.5 down now", "line 1", "nothing after")]
    [InlineData("0.5 winsize 300", "line 1", "two numbers")]
    [InlineData("0.5 winsize 63 534", "line 1", "from 64 to 8192")]
    [InlineData("0.5 winsize 300 9000", "line 1", "from 64 to 8192")]
    [InlineData("0.5 winsize 300.5 534", "line 1", "whole numbers")]
    public void A_bad_line_is_refused_with_its_number_and_the_reason(string line, string where, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse([line], "test.script"));
        Assert.Contains("test.script " + where, e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_line_number_counts_blank_and_comment_lines()
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["# c", "", "0.1 down", "0.2 fly"]));
        Assert.Contains("line 4", e.Message);
    }

    [Fact]
    public void Commands_run_once_when_the_running_time_reaches_them_in_written_order_at_equal_times()
    {
        // "up" is written first but due last, so time decides before written order does.
        var s = InputScript.Parse(["1.00 up", "0.50 text a", "0.50 text b", "0.50 exit"]);
        var due = new List<InputScript.Command>();

        // 0.49 is too early for 0.50, while 0.49999 below counts as reached.
        s.TakeDue(0.49f, due);
        Assert.Empty(due);

        // Sixty frames of 1/60 s add up to a hair under or over the time; both count as reached.
        s.TakeDue(0.49999f, due);
        // The exit command carries no text, hence the empty third entry.
        Assert.Equal(["a", "b", ""], due.Select(c => c.Text));
        Assert.Equal(Kind.Exit, due[2].Kind);

        // The list still held three commands, so TakeDue must empty it before adding what is due.
        s.TakeDue(0.9f, due);
        Assert.Empty(due);
        // A long jump past 1.00 still delivers the command that fell due on the way.
        s.TakeDue(5f, due);
        Assert.Equal(Kind.Up, Assert.Single(due).Kind);
        Assert.True(s.Finished);
        s.TakeDue(6f, due);
        Assert.Empty(due);
    }
}
