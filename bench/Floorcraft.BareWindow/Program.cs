using System.Globalization;
using Floorcraft.BareWindow;

// MonoGame alone, the yardstick for the game's window:
//   window W H                        open a window, draw one frame, print when, exit
//   loop LIST W H WARMUP FRAMES [PNG] draw the listed sprites every frame, print ms per frame
static int Arg(string[] a, int i) => int.Parse(a[i], CultureInfo.InvariantCulture);

switch (args.FirstOrDefault())
{
    case "window" when args.Length == 3:
    {
        using var g = new OneFrameWindow(Arg(args, 1), Arg(args, 2));
        g.Run();
        return 0;
    }

    case "loop" when args.Length is 6 or 7:
    {
        using var g = new SpriteLoop(args[1], Arg(args, 2), Arg(args, 3), Arg(args, 4), Arg(args, 5), args.ElementAtOrDefault(6));
        g.Run();
        return 0;
    }

    default:
        Console.Error.WriteLine("usage: Floorcraft.BareWindow window W H | loop LIST W H WARMUP FRAMES [PNG]");
        return 2;
}
