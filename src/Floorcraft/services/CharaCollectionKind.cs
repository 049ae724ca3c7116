namespace Floorcraft.Services;

/// <summary>One value per character of the collection book; the value n is also the save key "CharaEncount" + n.</summary>
public enum CharaCollectionKind
{
    player1 = 0,
    player2 = 1,
    player3 = 2,
    judge = 3,
    judge2 = 4,
    ojama1 = 5,
    ojama2 = 6,
    ojama3 = 7,
    ojama4 = 8,
    ojama5 = 9,
    ojama6 = 10,
    ojama7 = 11,
    ojama8 = 12,
    ojama9 = 13,
    ojama10 = 14,
    ojama11 = 15,
    ojama12 = 16,
    ojamaMax = 17,
}
