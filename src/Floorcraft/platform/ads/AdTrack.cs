using System.Numerics;

namespace Floorcraft.Platform.Ads;

/// <summary>
/// One moving picture of a clip: its frames in turn, FrameSeconds each, starting Offset frames in,
/// at a place on the clip's screen (layout units from its centre), bobbing up and down by Bob once a second.
/// </summary>
public sealed record AdTrack(string[] Frames, float FrameSeconds, Vector2 At, Vector2 Size, int Offset = 0, float Bob = 0f);
