using Floorcraft.Tests.Cloud;
using Floorcraft.Tests.Screens;
using Floorcraft.Tests.Support;
using Floorcraft.App;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Services;

namespace Floorcraft.Tests.Faults;

/// <summary>
/// The server goes away while the result screen is counting a run and comes back: the screen
/// offers a reconnect, counts nothing meanwhile, and counts the run exactly once after it.
/// </summary>
[Collection(ParseCollection.Name)]
public sealed class ResultReconnectTests(ParseServerFixture parse)
{
    [Fact]
    public void A_run_whose_result_met_a_stopped_server_is_counted_once_after_the_reconnect()
    {
        using var s = new StoreScreenRun(dir => new SettledScoreStore(parse.Store(dir, timeout: TimeSpan.FromSeconds(10))));
        s.Arrive();
        var id = s.Register("再接続", highScore: 30, totalScore: 100);
        s.H.Prefs.SaveHighScore1(30);
        s.H.Prefs.SaveTotalScore(100);
        s.H.Prefs.SavePlayCount(4);

        try
        {
            s.EndRun(57);
            parse.StopServer(0);
            s.H.FramesUntil(() => s.Shown(SceneBuilder.ReconnectDialogName), 200);
            s.H.Frames(50);
            Assert.Equal((4, 100, 30), (s.H.Prefs.LoadPlayCount(), s.H.Prefs.LoadTotalScore(), s.H.Prefs.LoadHighScore1()));
            Assert.False(s.Group("Canvas").Interactable);

            // A retry while it is still down only shows the dialog again.
            s.H.Click(SceneBuilder.ReconnectDialogName + "/reconnect_btn");
            s.H.FramesUntil(() => s.Shown(SceneBuilder.ReconnectDialogName), 200);
            Assert.Equal(4, s.H.Prefs.LoadPlayCount());
        }
        finally
        {
            parse.RestartServer(0);
        }

        s.H.Click(SceneBuilder.ReconnectDialogName + "/reconnect_btn");
        s.H.FramesUntil(() => s.Group("Canvas").Interactable, 200);
        s.H.Frames(100);

        Assert.Equal((5, 157, 57), (s.H.Prefs.LoadPlayCount(), s.H.Prefs.LoadTotalScore(), s.H.Prefs.LoadHighScore1()));
        Assert.Equal("000157", s.Digits("Canvas/rnk_bg/total/", 6));
        var record = s.Read(id);
        Assert.NotNull(record);
        Assert.Equal((57, 157), (record.HighScore, record.TotalScore));
        Assert.False(s.Shown(SceneBuilder.ReconnectDialogName));
    }
}
