using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.MyPage;

/// <summary>What the player's page builder made for its controller and buttons to reach.</summary>
public sealed class MyPageHud
{
    /// <summary>"Canvas": the page, hidden until both places are drawn.</summary>
    public required CanvasGroup Page { get; init; }

    public required UIText NameText { get; init; }

    public required DigitDisplay HighScore { get; init; }

    public required DigitDisplay TotalScore { get; init; }

    public required DigitDisplay PlayCount { get; init; }

    /// <summary>The places by best score and by total score.</summary>
    public required DigitDisplay Ranking { get; init; }

    public required DigitDisplay TotalRanking { get; init; }

    public required CanvasGroup NameDialog { get; init; }

    public required UIInputField NameField { get; init; }

    public required CanvasGroup ReconnectDialog { get; init; }
}
