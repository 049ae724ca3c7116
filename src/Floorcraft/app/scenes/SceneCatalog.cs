using Floorcraft.Platform.Runtime;


namespace Floorcraft.App.Scenes;

/// <summary>Every scene of the game by name, and the kept-alive system object for scenes opened directly.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a plain start opens: the first of these that the build has.</summary>
    public static readonly string[] StartOrder = ["Load", "Title", "Game", "Check"];

    public static SceneRegistry Create()
    {
        var r = new SceneRegistry();

        // One line per scene; keep them in the order the player meets them.
        r.SystemObject = SystemObjectBuilder.Build;
        r.Add(LoadScene.Name, LoadScene.Build);
        r.Add(TitleScene.Name, TitleScene.Build);
        r.Add("Game", GameScene.Build);
        r.Add(ScoreScene.Name, ScoreScene.Build);
        r.Add("MyPage", MyPageScene.Build);
        r.Add("Ranking", RankingScene.Build);
        r.Add(CollectionScene.Name, CollectionScene.Build);
        r.Add(CheckScene.Name, CheckScene.Build);
        return r;
    }

    public static string StartScene(SceneRegistry r) => StartOrder.First(r.Contains);

    /// <summary>Every scene but the start-up scene, which makes the system object itself, needs it built first.</summary>
    public static bool NeedsSystemObject(string scene) => scene != "Load";
}
