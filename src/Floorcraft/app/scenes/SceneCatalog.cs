using Floorcraft.Platform.Runtime;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>Every scene of the game by name, and the kept-alive system object for scenes opened directly.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a plain start opens: the first of these that the build has.</summary>
    public static readonly string[] StartOrder = [SceneNames.Load, SceneNames.Title, SceneNames.Game, SceneNames.Check];

    public static SceneRegistry Create()
    {
        var r = new SceneRegistry();

        // One line per scene; keep them in the order the player meets them.
        r.SystemObject = SystemObjectBuilder.Build;
        r.Add(SceneNames.Load, LoadScene.Build);
        r.Add(SceneNames.Title, TitleScene.Build);
        r.Add(SceneNames.Game, GameScene.Build);
        r.Add(SceneNames.Score, ScoreScene.Build);
        r.Add(SceneNames.MyPage, MyPageScene.Build);
        r.Add(SceneNames.Ranking, RankingScene.Build);
        r.Add(SceneNames.Collection, CollectionScene.Build);
        r.Add(SceneNames.Check, CheckScene.Build);
        return r;
    }

    public static string StartScene(SceneRegistry r) => StartOrder.First(r.Contains);

    /// <summary>Every scene but the start-up scene, which makes the system object itself, needs it built first.</summary>
    public static bool NeedsSystemObject(string scene) => scene != SceneNames.Load;
}
