using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Title;

/// <summary>"LockHintCanvas": the bubble and its line, shown while a locked couple is pointed at.</summary>
public sealed record LockHint(CanvasGroup Group, UIText Line);
