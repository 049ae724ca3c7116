namespace Floorcraft.Play;

/// <summary>What touched the dancer: a rival couple or one of the judges.</summary>
public enum OjamaKind
{
    Ojama1 = 0,
    Ojama2 = 1,
    Ojama3 = 2,
    JudgeR = 3,
    JudgeL = 4,
}
