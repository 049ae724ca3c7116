using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Result;

/// <summary>What the result scene's builder made for its controller to reach.</summary>
public sealed class ScoreBoard
{
    /// <summary>"Canvas": the board, hidden until it is drawn.</summary>
    public required CanvasGroup Board { get; init; }

    /// <summary>This run's score.</summary>
    public required DigitDisplay Score { get; init; }

    /// <summary>The three best scores, first to third, and the total.</summary>
    public required DigitDisplay[] Best { get; init; }

    public required DigitDisplay Total { get; init; }

    public required CanvasGroup NewRecord { get; init; }

    public required CanvasGroup ReconnectDialog { get; init; }
}
