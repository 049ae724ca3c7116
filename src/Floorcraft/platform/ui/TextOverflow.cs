namespace Floorcraft.Platform.UI;

/// <summary>What a text label does with a line wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>The line runs on past the rectangle.</summary>
    Overflow,

    /// <summary>The line is cut at a character boundary and ends in "…" so that it fits.</summary>
    Ellipsis,
}
