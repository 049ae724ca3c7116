using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Start;

/// <summary>What the start-up scene's builder made for its controller and buttons to reach.</summary>
public sealed class LoadHud
{
    /// <summary>"InitNameDialogCanvas": the registration dialog.</summary>
    public required CanvasGroup NameDialog { get; init; }

    public required UIInputField NameField { get; init; }

    public required CanvasGroup ReconnectDialog { get; init; }
}
