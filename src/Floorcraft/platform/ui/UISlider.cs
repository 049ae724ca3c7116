using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// A slider on the object of a UI element (its hit area): a press jumps the value to the pointer,
/// a drag follows it along the track, even off the element, until release. The knob's centre runs
/// over Length layout units centred on the object; the fill, if any, grows from the left end to
/// the knob. Takes the pointer only where it and every panel group above are interactable.
/// </summary>
public sealed class UISlider : SceneComponent
{
    private float value;

    public bool Interactable { get; set; } = true;

    /// <summary>How far the knob's centre travels, in layout units (before the object's scale).</summary>
    public float Length { get; set; } = 200f;

    /// <summary>Moved along the track to show the value (a child of the slider's object).</summary>
    public Transform? Knob { get; set; }

    /// <summary>
    /// Stretched from the track's left end to the knob (a child of the slider's object); the track is
    /// taken to reach half the fill's height past the knob's run, as a groove with round ends does.
    /// </summary>
    public UIImage? Fill { get; set; }

    /// <summary>Raised with the new value when the pointer changes it (not when code sets Value).</summary>
    public Action<float>? OnChanged { get; set; }

    /// <summary>True while the pointer that pressed on the slider is held.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>From 0 at the left end to 1 at the right.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Show();
        }
    }

    public bool CanDrag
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

    /// <summary>The value at a screen point: where it falls along the track.</summary>
    public float ValueAt(Vector2 screen)
    {
        var scale = Transform.LossyScale.X;
        var run = Length * MathF.Abs(scale);
        if (run <= 0f)
        {
            return value;
        }

        return Math.Clamp((screen.X - Transform.Position.X) / run + 0.5f, 0f, 1f);
    }

    /// <summary>Moves the value to the pointer's place; raises OnChanged if that changed it.</summary>
    internal void DragTo(Vector2 screen)
    {
        var v = ValueAt(screen);
        if (v == value)
        {
            return;
        }

        Value = v;
        OnChanged?.Invoke(value);
    }

    private void Show()
    {
        var x = (value - 0.5f) * Length;
        if (Knob is { } knob)
        {
            var p = knob.LocalPosition;
            knob.LocalPosition = new Vector3(x, p.Y, p.Z);
        }

        if (Fill is { } fill)
        {
            var left = -Length / 2f - fill.Size.Y / 2f;
            var width = x - left;
            var p = fill.Transform.LocalPosition;
            fill.Size = new Vector2(width, fill.Size.Y);
            fill.Transform.LocalPosition = new Vector3(left + width / 2f, p.Y, p.Z);
        }
    }
}
