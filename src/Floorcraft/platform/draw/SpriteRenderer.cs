using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Draw;

/// <summary>A sprite drawn in the world at the object's position, by sorting order, under the canvases.</summary>
public sealed class SpriteRenderer : SceneComponent
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
}
