using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// Lets keys press a button: when one of its controls goes down, the topmost such button that
/// would click (shown, interactable) is clicked, once, as if tapped.
/// </summary>
public sealed class KeyButton : SceneComponent
{
    public Control Keys { get; set; }
}
