namespace Floorcraft.Tests.Tour;

/// <summary>
/// A music clip fitted to a stretch of the captured sound: where in the clip the stretch lies
/// (seconds), the share of the stretch's energy it accounts for (1 is all), and the gain it plays at.
/// </summary>
public readonly record struct MusicFit(double At, double Share, double Gain);
