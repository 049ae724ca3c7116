using System.Globalization;
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Scripted input for test runs, one command a line: "0.50 move 375 667", "0.60 down",
/// "0.70 up", "0.75 text ダンサー", "0.80 key backspace", "0.85 press esc", "0.90 steer 1 0",
/// "1.00 shot out/a.png", "2.00 exit".
/// The time is seconds of game running time; positions are layout pixels from the top left,
/// as one reads a screenshot. "winmove X Y" places the pointer in window pixels instead (mapped
/// through the letterbox like the mouse), "winshot FILE" saves the window's own pixels and
/// "winsize W H" resizes the window as a player dragging its edge would.
/// Blank lines and lines starting with # are skipped.
/// </summary>
internal sealed class InputScript
{
    /// <summary>A moment's slack so a command at 1.00 runs on the frame that reaches 0.99999.</summary>
    private const float Slack = 1e-4f;

    private static readonly Dictionary<string, EditKey> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["backspace"] = EditKey.Backspace,
        ["delete"] = EditKey.Delete,
        ["left"] = EditKey.Left,
        ["right"] = EditKey.Right,
        ["home"] = EditKey.Home,
        ["end"] = EditKey.End,
        ["enter"] = EditKey.Enter,
        ["paste"] = EditKey.Paste,
    };

    /// <summary>"press f12": the screenshot key; "press f11": the full-screen toggle; "press blur": the window loses the focus.</summary>
    public const string ScreenshotKey = "f12";
    public const string FocusLossKey = "blur";
    public const string FullscreenKey = "f11";

    private static readonly Dictionary<string, Control> ControlNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Control.Back,
        ["enter"] = Control.Confirm,
        ["space"] = Control.Appeal,
        ["start"] = Control.Pause,
        ["m"] = Control.Mute,
        [ScreenshotKey] = Control.None,
        [FocusLossKey] = Control.None,
        [FullscreenKey] = Control.None,
    };

    private readonly List<Command> commands;
    private int next;

    private InputScript(List<Command> commands) => this.commands = commands;

    public enum Kind
    {
        Move,
        WindowMove,
        WindowSize,
        Down,
        Up,
        Text,
        Key,
        Shot,
        WindowShot,
        Exit,
        Press,
        Steer,
    }

    /// <summary>One command. Point is in screen points (y up), for WindowMove window pixels (y down); Text is the typed text or the shot's path.</summary>
    public readonly record struct Command(float Time, Kind Kind, Vector2 Point = default, string Text = "", EditKey Key = default, Control Control = default);

    public IReadOnlyList<Command> Commands => commands;

    public bool Finished => next >= commands.Count;

    public static InputScript Load(string file) => Parse(File.ReadAllLines(file), file);

    /// <summary>Parses the lines; a bad line throws a FormatException naming it.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string source = "script")
    {
        var list = new List<Command>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            try
            {
                list.Add(ParseLine(line));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source} line {number}: {e.Message} (\"{line}\")");
            }
        }

        // Stable by time, so commands at the same moment keep their written order. An insertion
        // sort: scripts come mostly in order, and sorting structs through LINQ is compiled at start-up.
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            for (; j >= 0 && list[j].Time > c.Time; j--)
            {
                list[j + 1] = list[j];
            }

            list[j + 1] = c;
        }

        return new InputScript(list);
    }

    /// <summary>The commands whose time the running time has reached, each once, in order.</summary>
    public void TakeDue(float runningTime, List<Command> into)
    {
        into.Clear();
        while (next < commands.Count && commands[next].Time <= runningTime + Slack)
        {
            into.Add(commands[next++]);
        }
    }

    private static Command ParseLine(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0f || !float.IsFinite(time))
        {
            throw new FormatException("the line must start with a time in seconds");
        }

        if (parts.Length < 2)
        {
            throw new FormatException("a command must follow the time");
        }

        var rest = parts.Length > 2 ? parts[2] : "";
        switch (parts[1].ToLowerInvariant())
        {
            case "move":
            {
                var (x, y) = Point(rest, "move needs two numbers, x and y in layout pixels from the top left");
                return new Command(time, Kind.Move, new Vector2(x, Screen.Height - y));
            }

            case "winmove":
            {
                var (x, y) = Point(rest, "winmove needs two numbers, x and y in window pixels from the top left");
                return new Command(time, Kind.WindowMove, new Vector2(x, y));
            }

            case "winsize":
            {
                var (w, h) = Point(rest, "winsize needs two numbers, the window's width and height in pixels");
                if (w < WindowPlacement.MinWindowSide || h < WindowPlacement.MinWindowSide || w > WindowPlacement.MaxWindowSide || h > WindowPlacement.MaxWindowSide
                    || w != MathF.Floor(w) || h != MathF.Floor(h))
                {
                    throw new FormatException($"winsize needs whole numbers of pixels from {WindowPlacement.MinWindowSide} to {WindowPlacement.MaxWindowSide}");
                }

                return new Command(time, Kind.WindowSize, new Vector2(w, h));
            }

            case "down":
                return NoArgument(time, Kind.Down, rest);
            case "up":
                return NoArgument(time, Kind.Up, rest);
            case "exit":
                return NoArgument(time, Kind.Exit, rest);
            case "text":
                // The text is the rest of the line as written, inner spaces kept.
                var afterCommand = line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..];
                var text = afterCommand.StartsWith(' ') || afterCommand.StartsWith('\t') ? afterCommand[1..] : afterCommand;
                if (text.Length == 0)
                {
                    throw new FormatException("text needs the text to type");
                }

                return new Command(time, Kind.Text, Text: text);
            case "key":
                if (!KeyNames.TryGetValue(rest.Trim(), out var key))
                {
                    throw new FormatException($"key needs one of: {string.Join(", ", KeyNames.Keys)}");
                }

                return new Command(time, Kind.Key, Key: key);
            case "press":
            {
                var name = rest.Trim().ToLowerInvariant();
                if (!ControlNames.TryGetValue(name, out var control))
                {
                    throw new FormatException($"press needs one of: {string.Join(", ", ControlNames.Keys)}");
                }

                return new Command(time, Kind.Press, Text: name, Control: control);
            }

            case "steer":
            {
                var xy = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                {
                    throw new FormatException("steer needs two numbers from -1 to 1, x right and y up (0 0 lets go)");
                }

                return new Command(time, Kind.Steer, new Vector2(x, y));
            }

            case "shot":
            case "winshot":
                var kind = parts[1].Equals("shot", StringComparison.OrdinalIgnoreCase) ? Kind.Shot : Kind.WindowShot;
                if (rest.Trim().Length == 0)
                {
                    throw new FormatException($"{parts[1].ToLowerInvariant()} needs a file path");
                }

                return new Command(time, kind, Text: rest.Trim());
            default:
                throw new FormatException($"unknown command \"{parts[1]}\" (move, winmove, winsize, down, up, text, key, press, steer, shot, winshot, exit)");
        }
    }

    private static (float X, float Y) Point(string rest, string problem)
    {
        var xy = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
               && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            ? (x, y)
            : throw new FormatException(problem);
    }

    private static Command NoArgument(float time, Kind kind, string rest) =>
        rest.Trim().Length == 0 ? new Command(time, kind) : throw new FormatException($"{kind.ToString().ToLowerInvariant()} takes nothing after it");
}
