using Floorcraft.Testing;

namespace Floorcraft.WindowBench;

/// <summary>The X display the windows open on: DISPLAY when set, else a private Xvfb stopped at the end.</summary>
internal sealed class Display : IDisposable
{
    private readonly Xvfb? xvfb;

    private Display(string name, Xvfb? xvfb)
    {
        Name = name;
        this.xvfb = xvfb;
    }

    public string Name { get; }

    /// <summary>Big enough for the large window of the drawing benchmark.</summary>
    public const string ScreenSize = "1600x2700";

    public static Display Ensure()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } set)
        {
            return new Display(set, null);
        }

        var x = Xvfb.TryStart(170, 229, out var problem, ScreenSize) ?? throw new InvalidOperationException("DISPLAY is not set and " + problem);
        return new Display(x.Name, x);
    }

    public void Dispose() => xvfb?.Dispose();
}
