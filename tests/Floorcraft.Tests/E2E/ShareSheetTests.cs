namespace Floorcraft.Tests.E2E;

/// <summary>
/// The share button of the paused play scene in the real window: a second after the tap our own
/// share sheet shows the picture of the paused screen with the text, the address and its buttons.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShareSheetTests(DisplayServer display)
{
    private static readonly (byte, byte, byte) Cream = (0xFF, 0xF6, 0xE5);
    private static readonly (byte, byte, byte) Plum = (0x3B, 0x2A, 0x33);

    // Screen points from the top left: the HUD's pause button, the pause dialog's share button.
    private const string PauseAt = "697 50";
    private const string ShareAt = "375 857";

    [Fact]
    public void The_share_sheet_shows_the_captured_screen_with_the_text_and_its_buttons()
    {
        var dir = GameProcess.OutputFolder("e2e");
        var script = $"""
            0.50 move {PauseAt}
            0.55 down
            0.60 up
            1.00 move {ShareAt}
            1.05 down
            1.10 up
            2.60 move 10 1300
            2.70 shot {dir}/share-sheet.png
            2.80 exit
            """;
        var run = GameProcess.Run(display.Require(), ["--scene", "Game"], script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        var p = Picture.Load($"{dir}/share-sheet.png");

        // The picture's frame (252 x 448 at x 249..501, y 283..731) shows the paused screen: the cream pause panel in its middle.
        Assert.True(Count(p, Cream, 300, 450, 150, 120) > 3000, "the captured pause panel is not in the share sheet's picture");

        // The text line under the picture and the three cream buttons.
        Assert.True(Count(p, Plum, 75, 775, 600, 50) > 800, "the share text is not drawn");
        Assert.True(Count(p, Cream, 90, 925, 240, 60) > 6000, "the copy button is not drawn");
        Assert.True(Count(p, Cream, 390, 925, 260, 60) > 6000, "the open-folder button is not drawn");
        Assert.True(Count(p, Cream, 255, 1055, 240, 60) > 6000, "the close button is not drawn");
    }

    private static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 12) =>
        p.Count(colour, x0, y0, w, h, tolerance);
}
