namespace Floorcraft.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
