namespace Floorcraft.Services;

/// <summary>The scenes of the game by the names the game loads them by.</summary>
public static class SceneNames
{
    public const string Load = "Load";
    public const string Title = "Title";
    public const string Game = "Game";
    public const string Score = "Score";
    public const string MyPage = "MyPage";
    public const string Ranking = "Ranking";
    public const string Collection = "Collection";
    public const string Check = "Check";
}
