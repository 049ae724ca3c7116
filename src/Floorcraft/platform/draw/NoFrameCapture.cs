using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Draw;

/// <summary>Headless: there is no picture, so the capture is only logged.</summary>
public sealed class NoFrameCapture : IFrameCapture
{
    public List<string> Requests { get; } = [];

    public void Capture(string path)
    {
        Requests.Add(path);
        Log.Info($"screen capture requested without a window: {path}");
    }
}
