using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// A panel group: its alpha multiplies down the tree; interactable and blocks-pointer
/// hold only where every group above says so too.
/// </summary>
public sealed class CanvasGroup : SceneComponent
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksPointer = true;

    public float Alpha
    {
        get => alpha;
        set => SetLayout(ref alpha, value);
    }

    public bool Interactable
    {
        get => interactable;
        set => SetLayout(ref interactable, value);
    }

    public bool BlocksPointer
    {
        get => blocksPointer;
        set => SetLayout(ref blocksPointer, value);
    }

    public void Set(float alpha, bool interactable, bool blocksPointer)
    {
        Alpha = alpha;
        Interactable = interactable;
        BlocksPointer = blocksPointer;
    }
}
