using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Draw;

public enum DrawKind
{
    Sprite,
    Rect,
    Text,
}

/// <summary>
/// One thing to draw, in layout pixels with the origin at the top left and y down (the
/// render target's own orientation): a sprite, a plain rectangle, or a text in a box.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public RectF Dest;
    public Color Color;
    public bool FlipX;
    public string? Text;
    public float FontSize;
    public TextAlign Align;

    /// <summary>For a text: cut each line that is wider than Dest, ending it in "…".</summary>
    public bool Ellipsis;

    /// <summary>When set, only the part inside Clip (same space as Dest) is drawn.</summary>
    public bool Clipped;
    public RectF Clip;

    /// <summary>For a focused text field: where the caret stands, in characters.</summary>
    public int Caret;

    /// <summary>The object that made it (for tests and debugging).</summary>
    public SceneObject? Source;
}
