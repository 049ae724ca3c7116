using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Draw;

/// <summary>Screen capture: call it from a task resumed at the end of the frame to save that frame.</summary>
public static class ScreenCapture
{
    public static void CaptureToFile(string path) => Engine.Current.Capture.Capture(path);
}
