/*
 * Names the sides or middle that text can be aligned to.
 */
namespace Floorcraft.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
