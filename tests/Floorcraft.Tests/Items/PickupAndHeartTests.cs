using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Contacts;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Items;

public sealed class PickupAndHeartTests
{
    private const string FlyHeart = "Canvas/FlyHeart(Clone)";

    private static GameRun Quiet(PlayerKind couple = PlayerKind.Player1) => new(couple);

    private static Template? ItemTemplate(GameRun floor, string which) => which switch
    {
        "onpu1" => floor.Items.itemTemplate_onpu1,
        "onpu2" => floor.Items.itemTemplate_onpu2,
        "heart" => floor.Items.itemTemplate_heart,
        "quick" => floor.Items.itemTemplate_quick,
        "jive" => floor.Items.itemTemplate_jive,
        // Any other instance name is taken for the bonus item.
        _ => new Template("Item_star", Vector3.Zero, static () =>
        {
            var o = new SceneObject("Item_star");
            o.AddComponent(new CircleCollider2D { Radius = 0.25f, IsTrigger = true });
            o.AddComponent<ItemController>();
            return o;
        }),
    };

    [Theory]
    // item, score, quick step, stars (a heart at full life is a star), sound
    [InlineData("onpu1", 3, false, 0, "ac_se_get")]
    [InlineData("onpu2", 1, false, 0, "ac_se_get")]
    [InlineData("heart", 0, false, 1, "ac_se_get")]
    [InlineData("quick", 0, true, 0, "ac_se_quick")]
    [InlineData("jive", 0, true, 0, "ac_se_quick")]
    [InlineData("other", 0, true, 0, "ac_se_quick")]
    public void The_dancer_collects_an_item_by_touching_it(string which, int score, bool quickStep, int stars, string sound)
    {
        using var floor = Quiet();
        var item = floor.H.Scene.Instantiate(ItemTemplate(floor, which)!, floor.DancerAt + new Vector3(0.3f, 0.2f, 0f));
        floor.Steps(1);

        Assert.True(item.IsDestroyed);
        Assert.Equal(score, floor.Game.gameScore);
        Assert.Equal(quickStep, floor.Game.isQuickStep);
        Assert.Equal(stars, floor.Player.starCount);
        Assert.Equal(1, floor.Count(sound));
    }

    [Fact]
    public void An_item_touching_a_rival_is_not_collected()
    {
        using var floor = new GameRun(rivals: true);
        var rival = floor.NextObstacle(33000, -14, 2);
        var item = floor.H.Scene.Instantiate(floor.Items.itemTemplate_onpu1!, rival.Transform.Position);
        floor.Steps(1);
        Assert.False(item.IsDestroyed);
        Assert.Equal(0, floor.Game.gameScore);
    }

    [Fact]
    public void A_heart_caught_at_one_life_flies_from_the_dancer_to_the_second_slot_and_gives_the_life_on_arrival()
    {
        using var floor = Quiet();
        floor.HitAndRecover().HitAndRecover();
        Assert.Equal(1, floor.Player.lifePoint);

        var from = floor.H.ScreenOf(floor.DancerAt);
        var slot = floor.H.Scene.Get("Canvas/StatusObj/Heart2").Transform.Position;
        floor.Catch(ItemKind.Heart);
        floor.Steps(1);
        var heart = floor.H.Scene.Get(FlyHeart);
        var at = heart.Transform.Position;

        // 400 points a second straight at the slot, from where the dancer is seen.
        var step = new Vector2(at.X, at.Y) - from;
        Assert.Equal(8f, step.Length(), 3);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(new Vector2(slot.X, slot.Y) - from), Vector2.Normalize(step)), 4);
        Assert.Equal(1, floor.Player.lifePoint);

        // It stands while paused.
        floor.Click("Canvas/pause_btn");
        at = heart.Transform.Position;
        floor.Seconds(1f);
        Assert.Equal(at, heart.Transform.Position);
        floor.Click("PauseDialogCanvas/resume_btn");

        var left = Vector3.Distance(at, slot);
        var flight = floor.StepsUntil(() => heart.IsDestroyed);
        Assert.InRange(flight, (left - 10f) / 8f, left / 8f + 1f);
        Assert.Equal(2, floor.Player.lifePoint);
        Assert.Equal("1,1,0", floor.HudHearts);
        Assert.Equal(1, floor.Count("ac_se_heart"));
    }

    [Fact]
    public void Two_hearts_caught_together_at_two_lives_both_fly_to_the_third_slot_and_both_give_a_life()
    {
        using var floor = Quiet();
        floor.HitAndRecover();
        var slot = floor.H.Scene.Get("Canvas/StatusObj/Heart3").Transform.Position;
        floor.Catch(ItemKind.Heart, 2);
        floor.Steps(1);
        var hearts = floor.H.Scene.Get("Canvas").Transform.Children.Where(t => t.SceneObject.Name == "FlyHeart(Clone)").ToList();
        Assert.Equal(2, hearts.Count);

        var last = Vector3.Zero;
        floor.StepsUntil(() =>
        {
            if (!hearts[0].SceneObject.IsDestroyed)
            {
                last = hearts[0].Position;
            }

            return hearts.All(h => h.SceneObject.IsDestroyed);
        });

        Assert.InRange(Vector3.Distance(last, slot), 0f, 18f);
        Assert.Equal(4, floor.Player.lifePoint);
        Assert.Equal("1,1,1", floor.HudHearts);
        Assert.Equal(2, floor.Count("ac_se_heart"));
    }

    [Theory]
    // stars before, stars after, stars lit, solo dance
    [InlineData(0, 1, 1, false)]
    [InlineData(3, 4, 4, false)]
    [InlineData(4, 5, 5, true)]
    [InlineData(5, 6, 5, false)]
    public void A_heart_caught_at_full_life_becomes_a_star_and_the_fifth_starts_the_solo_dance(int before, int after, int lit, bool solo)
    {
        using var floor = Quiet();
        floor.Player.starCount = before;
        floor.Catch(ItemKind.Heart);
        floor.Steps(1);

        Assert.Null(floor.H.Scene.Find(FlyHeart));
        Assert.Equal(3, floor.Player.lifePoint);
        Assert.Equal(after, floor.Player.starCount);
        Assert.Equal(lit, floor.HudStarsLit);
        Assert.Equal(solo, floor.Game.isSoloDance);
        Assert.Equal(solo ? DanceMode.SoroStep : DanceMode.Normal, floor.Player.danceMode);
        Assert.Equal(solo ? 1f : 0f, floor.Group("BonusCanvas").Alpha);
        Assert.Equal(solo ? 1f : 0f, floor.Group("GakkiCanvas").Alpha);
        Assert.Equal(solo ? 1 : 0, floor.Count("ac_se_hans1"));
        Assert.Equal(solo ? 1 : 0, floor.Count("ac_se_solo"));
        Assert.Equal(solo ? 0 : 1, floor.Count("ac_se_hans2"));
    }

    [Theory]
    [InlineData(PlayerKind.Player1, "player1_1")]
    [InlineData(PlayerKind.Player3, "player3_1")]
    public void A_fifth_star_from_a_heart_ends_a_running_appeal_without_its_star(PlayerKind couple, string restPose)
    {
        using var floor = Quiet(couple);
        floor.Player.starCount = 4;
        floor.DoubleTap();
        floor.StepsUntil(() => floor.AppealStarAlpha == 1f, 100);

        floor.Catch(ItemKind.Heart);
        floor.Steps(1);
        Assert.Equal(PlayerStatus.Normal, floor.Player.status);
        Assert.Equal(restPose, floor.Pose);
        Assert.Equal(0f, floor.AppealStarAlpha);
        Assert.True(floor.Game.isSoloDance);

        floor.Seconds(3f);
        Assert.Equal(5, floor.Player.starCount);
        Assert.Equal(restPose, floor.Pose);
    }

    [Fact]
    public void A_fifth_star_from_a_heart_while_blinking_lets_the_blink_run_out_two_seconds_after_the_hit()
    {
        using var floor = Quiet();
        floor.HitAndRecover();
        floor.Catch(ItemKind.Heart, 2);
        floor.StepsUntil(() => floor.H.Scene.Find(FlyHeart) is null);
        Assert.Equal(4, floor.Player.lifePoint);

        floor.Player.CollisionOjama(OjamaKind.Ojama1);
        floor.Seconds(0.5f);
        floor.Player.starCount = 4;
        floor.Catch(ItemKind.Heart);
        floor.Steps(1);
        Assert.True(floor.Game.isSoloDance);
        Assert.Equal(PlayerStatus.Normal, floor.Player.status);

        floor.Seconds(1.6f);
        for (var i = 0; i < 100; i++)
        {
            floor.Steps(1);
            Assert.Equal(1f, floor.DancerAlpha);
        }
    }

    [Fact]
    public void Sparkles_scroll_two_points_a_step_also_while_paused_and_come_back_in_at_the_top()
    {
        using var floor = Quiet();
        var kira = floor.H.Scene.Get("KiraCanvas/Kira1").Transform;
        kira.LocalPosition = new Vector3(-330f, -990f, 0f);
        floor.Click("Canvas/pause_btn");
        Assert.Equal(-994f, kira.LocalPosition.Y, 3);
        floor.Steps(3);
        Assert.Equal(-1000f, kira.LocalPosition.Y, 3);
        floor.Steps(1);
        Assert.Equal(new Vector3(-330f, 1000f, 0f), kira.LocalPosition);
    }
}
