using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Ranking;

/// <summary>On each row of the list: the row's parts as its template made them, for the controller to fill.</summary>
public sealed class RankingRow : SceneComponent
{
    public required UIImage Background { get; init; }

    /// <summary>"numImage": the place badge.</summary>
    public required UIImage Badge { get; init; }

    /// <summary>"numText": the player's name.</summary>
    public required UIText Name { get; init; }

    /// <summary>"labelImage": the marker on the player's own row.</summary>
    public required UIImage Marker { get; init; }

    /// <summary>"numObj": the score.</summary>
    public required DigitDisplay Score { get; init; }
}
