namespace Floorcraft.Play;

/// <summary>What the dancer picked up.</summary>
public enum ItemKind
{
    Heart = 0,
    Onpu1 = 1,
    Onpu2 = 2,
    QuickStep = 3,
}
