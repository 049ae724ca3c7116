using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.Ads;

/// <summary>
/// The game's pictures for its own advertisements, as resource paths: the panel, the countdown's
/// digits (DigitPrefix + 0 to 9), the skip and close buttons, the clips played in turn, and the colour behind them.
/// </summary>
public sealed record AdArt(string Panel, string DigitPrefix, string SkipButton, string CloseButton, AdClip[] Clips, Color Screen);
