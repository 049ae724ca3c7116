namespace Floorcraft.Platform;

/// <summary>
/// A panel group: its alpha multiplies down the tree; interactable and blocks-pointer
/// hold only where every group above says so too.
/// </summary>
public sealed class CanvasGroup : SceneComponent
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;

    public void Set(float alpha, bool interactable, bool blocksPointer)
    {
        Alpha = alpha;
        Interactable = interactable;
        BlocksPointer = blocksPointer;
    }
}
