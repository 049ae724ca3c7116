/*
 * Checks sharing from the pause dialog of a running game: the tap captures a picture, and a second
 * later the text, address and picture path go to a share sheet. Paused builds the game with a
 * capture that writes its frame number as the picture's width, so a test can tell from the file
 * which frame it holds. The timing test uses a sheet that records its calls, while the panel tests
 * use the real SharePanel with a delegate in place of starting a program.
 */
using System.Buffers.Binary;
using System.ComponentModel;
using System.Diagnostics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Share;
using Floorcraft.Platform.UI;
using Floorcraft.App;

namespace Floorcraft.Tests.Screens;

/// <summary>The share button of the paused play scene, the share task and our own share sheet.</summary>
public sealed class ShareTests
{
    private const string Address = "https://floorcraft.test/scores";

    /// <summary>Writes a PNG whose width is the number of the frame captured plus one.</summary>
    private sealed class FrameNumberCapture : IFrameCapture, IEngineBound
    {
        private BoundEngine bound;

        public void Bind(Engine engine) => bound.Bind(engine);

        /// <summary>
        /// The added one keeps the width at 1 or more even on frame 0. Capturing in frame 11 writes
        /// a picture 12 pixels wide.
        /// </summary>
        public void Capture(string path) => Png.Write(path, (int)bound.Engine.Time.FrameCount + 1, 1);
    }

    private sealed class RecordingShareSheet : IShareSheet, IEngineBound
    {
        private BoundEngine bound;

        public List<(string Text, string Address, string Path, float At)> Calls { get; } = [];

        public void Bind(Engine engine) => bound.Bind(engine);

        /// <summary>
        /// Notes the engine's time of arrival along with the arguments, so the delay since the tap
        /// can be measured.
        /// </summary>
        public void Share(string text, string address, string imagePath) => Calls.Add((text, address, imagePath, bound.Engine.Time.Elapsed));
    }

    /// <summary>
    /// A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte type,
    /// so the big-endian width starts at byte 16.
    /// </summary>
    private static int PngWidth(string file) => BinaryPrimitives.ReadInt32BigEndian(File.ReadAllBytes(file).AsSpan(16, 4));

    /// <summary>
    /// Gives a game paused by its own button, which brings up the dialog holding the share button.
    /// A null dataFolder keeps the folder the run already has. The caller disposes the run.
    /// </summary>
    private static GameRun Paused(IShareSheet sheet, string? dataFolder = null)
    {
        var run = new GameRun(services: s => s with
        {
            Capture = new FrameNumberCapture(),
            ShareSheet = sheet,
            ShareAddress = Address,
            DataFolder = dataFolder ?? s.DataFolder,
        });
        run.Steps(5);
        run.H.Click("Canvas/pause_btn");
        return run;
    }

    [Fact]
    public void A_tap_captures_its_frame_and_a_second_later_the_text_the_address_and_the_picture_reach_the_share_sheet()
    {
        var sheet = new RecordingShareSheet();
        using var run = Paused(sheet);
        // Counted before the tap, so sounds played while getting to the pause dialog don't matter.
        var decides = run.Count("ac_se_decide");
        run.H.Click("PauseDialogCanvas/share_btn");
        var tappedAt = run.H.Engine.Time.Elapsed;
        // The frame counter has moved on by the time the click returns, so the frame that took the
        // tap is one less. With a count of 12, the tap was in frame 11 and the picture is 12 wide.
        var tapFrame = run.H.Engine.Time.FrameCount - 1;
        Assert.Equal(decides + 1, run.Count("ac_se_decide"));

        var image = run.H.DataDir + "/image.png";
        Assert.Equal(tapFrame + 1, PngWidth(image));
        run.Seconds(0.9f);
        Assert.Empty(sheet.Calls);
        run.Seconds(0.2f);
        var call = Assert.Single(sheet.Calls);
        Assert.Equal(("最近のスコアはこんな感じ！", Address, image), (call.Text, call.Address, call.Path));
        Assert.EndsWith("/image.png", call.Path);
        // The lower bound allows for float error and the upper for three fixed steps of lateness.
        // The delay runs although play is paused.
        Assert.InRange(call.At - tappedAt, 1f - 1e-4f, 1f + 3 * Time.FixedStep);

        // A second share writes its own frame over the first.
        run.Seconds(0.5f);
        run.H.Click("PauseDialogCanvas/share_btn");
        // Same path, new width: the second capture replaced the file. The next check rules out a
        // stale picture that happened to pass.
        Assert.Equal(run.H.Engine.Time.FrameCount, PngWidth(image));
        Assert.NotEqual(tapFrame + 1, PngWidth(image));
        run.Seconds(1.1f);
        Assert.Equal(2, sheet.Calls.Count);
        Assert.Equal(image, sheet.Calls[1].Path);
    }

    [Fact]
    public void The_share_sheet_shows_the_picture_and_offers_copy_open_folder_and_close()
    {
        var started = new List<ProcessStartInfo>();
        // The leading dash and the space make a folder name that would break a command line put
        // together as plain text.
        var folder = Path.Combine(Directory.CreateTempSubdirectory("floorcraft-share-").FullName, "-my scores");
        Directory.CreateDirectory(folder);
        // The delegate collects what would be started, so no file manager opens during the test.
        using var run = Paused(new SharePanel(EngineArt.Share, started.Add), folder);
        run.H.Click("PauseDialogCanvas/share_btn").Seconds(1.1f);

        // The picture is the captured file, read at run time.
        const string Sheet = SharePanel.CanvasName;
        var picture = run.H.Get<UIImage>(Sheet + "/picture").Sprite!;
        Assert.Equal(folder + "/image.png", picture.File);
        // The sizes agree because the sprite is read from the captured file, whose width depends
        // on the frame.
        Assert.Equal(PngWidth(folder + "/image.png"), picture.Width);
        Assert.Equal("最近のスコアはこんな感じ！", run.H.Get<UIText>(Sheet + "/text").Text);
        Assert.Equal(Address, run.H.Get<UIText>(Sheet + "/address").Text);

        // The panel takes the taps: the resume button beneath it does nothing.
        run.H.Click("PauseDialogCanvas/resume_btn");
        Assert.True(run.Game.isPause);

        run.H.Click(Sheet + "/copy_btn");
        var copied = run.H.Engine.Clipboard.GetText()!;
        Assert.Contains("最近のスコアはこんな感じ！", copied);
        Assert.Contains(Address, copied);

        run.H.Click(Sheet + "/folder_btn");
        var psi = Assert.Single(started);
        Assert.Contains(psi.FileName, new[] { "xdg-open", "explorer", "open" });
        Assert.False(psi.UseShellExecute);
        // The folder travels as one argument, so its space needs no quoting, and as a full path,
        // so its dash does not come first.
        Assert.Equal([Path.GetFullPath(folder)], psi.ArgumentList);

        // Esc closes the panel, the topmost dialog, and leaves play paused beneath it.
        run.H.PressKey(Control.Back).Frames(2);
        // Closing removes the panel from the scene, unlike the settings dialog, which is merely
        // hidden.
        Assert.Null(run.H.Scene.Find(Sheet));
        Assert.True(run.Game.isPause);
        run.H.Click("PauseDialogCanvas/resume_btn");
        Assert.False(run.Game.isPause);
    }

    [Fact]
    public void A_file_manager_that_cannot_start_is_one_log_line()
    {
        // Process.Start reports a program it cannot start with this exception type, so the
        // delegate throws the same.
        using var run = Paused(new SharePanel(EngineArt.Share, _ => throw new Win32Exception("no such program")));
        run.H.Click("PauseDialogCanvas/share_btn").Seconds(1.1f);
        run.H.Click(SharePanel.CanvasName + "/folder_btn");
        Assert.Single(run.H.LogLines, l => l.Contains("file manager") && l.Contains("no such program"));
        // The failure leaves the panel open, with its other buttons still there to use.
        Assert.NotNull(run.H.Scene.Find(SharePanel.CanvasName));
    }
}
