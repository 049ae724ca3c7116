namespace Floorcraft.Platform.UI;

/// <summary>A text label (Japanese included, "\n" breaks lines), laid out in its rectangle, vertically centred.</summary>
public sealed class UIText : UIElement
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in layout units; the host uses a few fixed sizes.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Ellipsis cuts a line that is wider than the rectangle (the host measures with its font).</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
}
