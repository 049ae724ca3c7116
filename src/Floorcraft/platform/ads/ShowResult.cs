namespace Floorcraft.Platform.Ads;

/// <summary>How a rewarded advertisement ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
