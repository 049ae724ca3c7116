using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Ranking;

/// <summary>What the ranking scene's builder made for its controller to reach.</summary>
public sealed class RankingHud
{
    /// <summary>"Canvas": the list screen, hidden until its rows are built.</summary>
    public required CanvasGroup Page { get; init; }

    /// <summary>"NowRankText": the heading of the list on show.</summary>
    public required UIImage Heading { get; init; }

    /// <summary>The toggle's two panels: the one of the list not on show is active.</summary>
    public required SceneObject HighPanel { get; init; }

    public required SceneObject RuikeiPanel { get; init; }

    /// <summary>The rows' parent.</summary>
    public required Transform ScrollArea { get; init; }

    public required CanvasGroup ReconnectDialog { get; init; }
}
