namespace Floorcraft.Play;

/// <summary>How an obstacle moves on top of the floor drift; Randam picks one of the four moving patterns at entry.</summary>
public enum MoveType
{
    Stop = 0,
    Circle = 1,
    Zigzag = 2,
    Lateral = 3,
    Naname = 4,
    Randam = 5,
}
