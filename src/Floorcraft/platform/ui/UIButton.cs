using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// A button on the object of a UI element: clicks on release inside after a press inside,
/// unless it or a panel group above is not interactable.
/// </summary>
public sealed class UIButton : SceneComponent
{
    public bool Interactable { get; set; } = true;

    /// <summary>The handler, set by the scene builder (for example a BtnAction method).</summary>
    public Action? OnClick { get; set; }

    /// <summary>True while the pointer is pressed on this button.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while the pointer is over this button.</summary>
    public bool IsHovered { get; internal set; }

    public bool CanClick
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            var element = SceneObject.GetComponent<UIElement>();
            return element is null || element.GroupState.Interactable;
        }
    }
}
