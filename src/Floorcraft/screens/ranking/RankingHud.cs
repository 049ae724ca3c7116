using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Ranking;

/// <summary>
/// What the ranking scene's builder made for its controller to reach: the list screen ("Canvas",
/// hidden until its rows are built), the heading of the list on show, the toggle's two panels
/// (the one of the list not on show is active), the rows' parent and the reconnect dialog.
/// </summary>
public sealed record RankingHud(
    CanvasGroup Page, UIImage Heading, SceneObject HighPanel, SceneObject RuikeiPanel,
    Transform ScrollArea, CanvasGroup ReconnectDialog);
