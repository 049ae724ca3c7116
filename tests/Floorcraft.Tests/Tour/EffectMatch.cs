namespace Floorcraft.Tests.Tour;

/// <summary>
/// An effect searched in the captured sound: where it starts (seconds of the capture), how well it
/// matches once the music is taken out and in the plain mix (1 is exact), where the music stood
/// there (seconds into its clip) and the share of the stretch's energy the music accounted for.
/// </summary>
public readonly record struct EffectMatch(double At, double Match, double InMix, double MusicAt, double MusicShare);
