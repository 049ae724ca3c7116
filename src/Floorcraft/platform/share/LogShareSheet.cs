using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Share;

/// <summary>A share sheet that only notes what it was given (headless runs).</summary>
public sealed class LogShareSheet : IShareSheet
{
    public void Share(string text, string address, string imagePath) => Log.Info($"share: {text} {address} {imagePath}");
}
