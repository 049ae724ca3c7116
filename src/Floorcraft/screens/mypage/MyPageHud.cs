using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.MyPage;

/// <summary>
/// What the player's page builder made for its controller and buttons to reach: the page ("Canvas",
/// hidden until both places are drawn) with the name and the five figures (best, total, runs, place
/// by best, place by total); the name dialog and its field; the reconnect dialog.
/// </summary>
public sealed record MyPageHud(
    CanvasGroup Page, UIText NameText,
    DigitDisplay HighScore, DigitDisplay TotalScore, DigitDisplay PlayCount, DigitDisplay Ranking, DigitDisplay TotalRanking,
    CanvasGroup NameDialog, UIInputField NameField, CanvasGroup ReconnectDialog);
