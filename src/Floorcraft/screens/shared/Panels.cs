using Floorcraft.Platform.UI;

namespace Floorcraft.Screens.Shared;

/// <summary>The one panel helper every controller shows and hides its dialogs and panels with.</summary>
public static class Panels
{
    /// <summary>Sets a panel group's alpha, whether its controls take input, and whether it blocks the pointer from what lies behind.</summary>
    public static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
