using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Start;

/// <summary>What the start-up scene's builder made for its controller and buttons to reach: the registration dialog, its field, the reconnect dialog.</summary>
public sealed record LoadHud(CanvasGroup NameDialog, UIInputField NameField, CanvasGroup ReconnectDialog);
