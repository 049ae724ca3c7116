namespace Floorcraft.Platform;

/// <summary>A sprite on a canvas; with no sprite it is a plain coloured rectangle.</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite { get; set; }

    /// <summary>Sets the sprite and makes the size the sprite's layout size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            Size = new System.Numerics.Vector2(Sprite.LayoutWidth, Sprite.LayoutHeight);
        }
    }
}
