using System.Collections;
using Floorcraft.App;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;

namespace Floorcraft.Screens.Shared;

/// <summary>The share button: a picture of the screen as it is now, with a short text and the game's address.</summary>
public sealed partial class BtnAction
{
    public const string ShareText = "最近のスコアはこんな感じ！";
    public const string ShareImageName = "image.png";
    private const float ShareDelay = 1f;

    public void ClickShareBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        StartTask(Share());
    }

    /// <summary>Captures the frame of the tap, then a second later offers it to the share sheet.</summary>
    public IEnumerator Share()
    {
        var services = Engine.Services;
        var imagePath = services.DataFolder + "/" + ShareImageName;
        var shareText = ShareText;

        // The capture is of the finished frame, so it is taken once the frame has been drawn.
        yield return Wait.EndOfFrame;
        ScreenCapture.CaptureToFile(imagePath);
        yield return Wait.ForSeconds(ShareDelay);
        services.ShareSheet.Share(shareText, services.ShareAddress, imagePath);
    }
}
