namespace Floorcraft.Platform.Draw;

/// <summary>Saves the last drawn frame as a PNG file.</summary>
public interface IFrameCapture
{
    void Capture(string path);
}
