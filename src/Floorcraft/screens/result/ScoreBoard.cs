using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Result;

/// <summary>
/// What the result scene's builder made for its controller to reach: the board ("Canvas", hidden
/// until it is drawn) with this run's score, the three best (first to third) and the total; the
/// new-record banner; the reconnect dialog.
/// </summary>
public sealed record ScoreBoard(
    CanvasGroup Board, DigitDisplay Score, DigitDisplay[] Best, DigitDisplay Total,
    CanvasGroup NewRecord, CanvasGroup ReconnectDialog);
