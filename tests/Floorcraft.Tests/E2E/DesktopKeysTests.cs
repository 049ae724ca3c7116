namespace Floorcraft.Tests.E2E;

/// <summary>
/// The window's own keys: F12 keeps a screenshot. (The full-screen toggle cannot be seen here: with
/// no window manager on the private display the window keeps its size.)
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopKeysTests(DisplayServer display)
{
    private static readonly (byte, byte, byte) Background = (0x5A, 0x1E, 0x2C);

    [Fact]
    public void F12_keeps_a_layout_sized_screenshot_in_the_pictures_folder_and_says_where()
    {
        var home = Directory.CreateTempSubdirectory("floorcraft-home-").FullName;
        var run = GameProcess.Run(display.Require(), ["--scene", "Check"], "0.30 press f12\n0.40 press f12\n1.00 exit\n",
            env: new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");

        var shots = Directory.GetFiles(Path.Combine(home, "Pictures", "Floorcraft"), "floorcraft-*.png");
        Assert.Equal(2, shots.Length); // two presses, two files: the names never collide
        var shot = Picture.Load(shots[0]);
        Assert.Equal((750, 1334), (shot.Width, shot.Height));
        Assert.Equal(Background, shot.At(20, 40));
        Assert.Contains("screen capture saved: " + shots[0], run.LogText.Replace(shots[1], shots[0]));
    }
}
