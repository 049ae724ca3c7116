using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Draw;

/// <summary>Screen capture: call it from a task resumed at the end of the frame to save that frame.</summary>
public sealed class ScreenCapture
{
    private readonly Engine engine;

    internal ScreenCapture(Engine engine) => this.engine = engine;

    public void CaptureToFile(string path) => engine.Capture.Capture(path);
}
