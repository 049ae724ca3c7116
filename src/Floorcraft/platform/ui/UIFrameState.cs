using System.Numerics;
using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.UI;

/// <summary>
/// What the UI walk worked out for one element as it gathered the elements: its place, its
/// panel groups combined and its clip. Holds only until anything in the tree changes, so only
/// the walk's own frame reads it (the draw list, and the pointer before any handler runs).
/// </summary>
internal struct UIFrameState
{
    /// <summary>The element's rectangle in screen points (y up), as ScreenRect.</summary>
    public RectF Rect;

    /// <summary>The object's scale after every parent's, as LossyScale.</summary>
    public Vector3 Scale;

    public float Alpha;
    public bool Interactable;
    public bool Blocks;

    /// <summary>Whether a mask clips the element, and to what (as RectMask.ClipOf).</summary>
    public bool Clipped;
    public RectF Clip;

    /// <summary>False when the element lies wholly outside its clip: nothing of it can be drawn.</summary>
    public bool InsideClip;
}
