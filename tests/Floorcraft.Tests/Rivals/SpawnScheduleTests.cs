/*
 * Checks when the generator brings an obstacle on and which one it brings. The timing tests
 * compare the steps since the scene started with the first step past the interval, after taking
 * off the steps spent paused or in a solo dance. The choice tests script the draws and follow the
 * result through its name, sprite, entry point and book entry. ojamaTotalCount keeps counting
 * arrivals and does not fall when one leaves, while ojamaCount is the number of places taken, so a
 * test often needs both.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Rivals;

public sealed class SpawnScheduleTests
{
    // Ojama3 keeps its own pattern (Lateral), so its draws are: the table, the entry point, the sway.
    private static readonly int[] Ojama3TopLeft = [33000, -14, 2];

    /// <summary>
    /// QuickStep cuts the wait from 3.5 s to 2.1 s, or from about 175 steps to about 105.
    /// </summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 3.5f * 0.6f)]
    public void The_first_rival_comes_on_the_first_step_past_the_interval(bool quickStep, float interval)
    {
        using var floor = new GameRun(rivals: true);
        if (quickStep)
        {
            floor.Catch(ItemKind.QuickStep);
        }

        floor.StepsUntil(() => floor.Game.ojamaTotalCount > 0);

        // SceneSteps counts from the start of the scene, so any steps spent on catching the item
        // are part of the wait.
        Assert.Equal(Harness.FirstStepPast(interval), floor.SceneSteps);
        Assert.Single(floor.Obstacles());
        Assert.Equal(1, floor.Game.ojamaCount);
    }

    [Fact]
    public void With_the_floor_full_for_10_seconds_a_rival_comes_on_the_first_step_after_one_leaves()
    {
        using var floor = new GameRun(rivals: true);
        var first = floor.NextObstacle(Ojama3TopLeft);
        var max = floor.Game.ojamaMaxCount;
        // Only the counter is raised; the scene still holds the one real rival. That is why a
        // single obstacle is found at the end although the count is at its maximum.
        floor.Game.ojamaCount = max; // every other place is taken
        // Ten seconds is more than two further intervals, so only the full floor can be holding
        // the next rival back.
        floor.Seconds(10f);
        Assert.Equal(1, floor.Game.ojamaTotalCount);

        first.Transform.Position = new Vector3(0f, 8.01f, 0f);
        floor.Steps(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(max - 1, floor.Game.ojamaCount);
        // The step that frees the place does not fill it yet.
        Assert.Equal(1, floor.Game.ojamaTotalCount);

        // The wait was over long ago, so the free place is taken on the very next step without
        // another 3.5 s.
        floor.Steps(1);
        Assert.Equal(2, floor.Game.ojamaTotalCount);
        Assert.Equal(max, floor.Game.ojamaCount);
        Assert.Single(floor.Obstacles());
    }

    [Fact]
    public void While_paused_nothing_comes_and_no_time_builds_up()
    {
        using var floor = new GameRun(rivals: true);
        // The timer is partly run when the pause begins, so the test also shows that this second
        // is kept and not started over.
        floor.Seconds(1f);
        floor.Click("Canvas/pause_btn"); // both steps of the tap still ran before the pause took hold
        var running = floor.SceneSteps;
        Assert.True(floor.Game.isPause);

        floor.Seconds(10f);
        Assert.Equal(0, floor.Game.ojamaTotalCount);
        floor.Click("PauseDialogCanvas/resume_btn"); // both steps of this tap are still paused
        // Holds the ten seconds and both steps of the resume tap, since all of them passed without
        // moving the timer.
        var paused = floor.SceneSteps - running;

        floor.StepsUntil(() => floor.Game.ojamaTotalCount > 0);
        // With the paused steps taken off, one plain interval remains: a little over 1 s before
        // the pause and the rest of the 3.5 s after it.
        Assert.Equal(Harness.FirstStepPast(3.5f), floor.SceneSteps - paused);
    }

    [Fact]
    public void During_a_solo_dance_nothing_comes_and_no_time_builds_up()
    {
        using var floor = new GameRun(rivals: true);
        floor.Seconds(1f);
        floor.Player.starCount = 4;
        floor.Catch(ItemKind.Heart); // at full life the heart is the fifth star
        var solo = 0;
        floor.StepsUntil(() =>
        {
            // The condition runs after each step, so this counts the steps that ended with the
            // dance still on.
            solo += floor.Game.isSoloDance ? 1 : 0;
            return floor.Game.ojamaTotalCount > 0;
        });

        // The dance lasts 15 s give or take 0.1 s, which is 745 to 755 steps. The check also rules
        // out a dance that never began, for which the sum below would hold as well.
        Assert.InRange(solo * 0.02f, 14.9f, 15.1f);
        Assert.Equal(Harness.FirstStepPast(3.5f), floor.SceneSteps - solo);
    }

    /// <summary>
    /// Many rows sit on the limits of a range: for Player1, 99989 is the last draw for Ojama2 and
    /// 99990 the first for Ojama4. The side column is simply the second draw. It chooses left or
    /// right for a judge, but is taken as the moving pattern by Ojama1 and as the entry point by
    /// Ojama3.
    /// </summary>
    [Theory]
    // couple, draw, left/right draw, instance, sprite, book entry
    [InlineData(PlayerKind.Player1, 0, 0, "Ojama1(Clone)", "ojama1", CharaCollectionKind.ojama1)]
    [InlineData(PlayerKind.Player1, 32999, 0, "Ojama1(Clone)", "ojama1", CharaCollectionKind.ojama1)]
    [InlineData(PlayerKind.Player1, 33000, 0, "Ojama3(Clone)", "ojama3", CharaCollectionKind.ojama3)]
    [InlineData(PlayerKind.Player1, 66000, 0, "Ojama9(Clone)", "ojama9", CharaCollectionKind.ojama9)]
    [InlineData(PlayerKind.Player1, 85999, 0, "Ojama9(Clone)", "ojama9", CharaCollectionKind.ojama9)]
    [InlineData(PlayerKind.Player1, 86000, 0, "JudgeL(Clone)", "judge_l", CharaCollectionKind.judge)]
    [InlineData(PlayerKind.Player1, 96999, 1, "JudgeR(Clone)", "judge_r", CharaCollectionKind.judge)]
    [InlineData(PlayerKind.Player1, 97000, 0, "Judge2L(Clone)", "judge2_l", CharaCollectionKind.judge2)]
    [InlineData(PlayerKind.Player1, 97999, 1, "Judge2R(Clone)", "judge2_r", CharaCollectionKind.judge2)]
    [InlineData(PlayerKind.Player1, 98000, 0, "Ojama2(Clone)", "ojama2", CharaCollectionKind.ojama2)]
    [InlineData(PlayerKind.Player1, 99989, 0, "Ojama2(Clone)", "ojama2", CharaCollectionKind.ojama2)]
    [InlineData(PlayerKind.Player1, 99990, 0, "Ojama4(Clone)", "ojama4", CharaCollectionKind.ojama4)]
    [InlineData(PlayerKind.Player1, 99999, 0, "Ojama4(Clone)", "ojama4", CharaCollectionKind.ojama4)]
    [InlineData(PlayerKind.Player2, 32999, 0, "Ojama5(Clone)", "ojama5", CharaCollectionKind.ojama5)]
    [InlineData(PlayerKind.Player2, 33000, 0, "Ojama7(Clone)", "ojama7", CharaCollectionKind.ojama7)]
    [InlineData(PlayerKind.Player2, 66000, 0, "Ojama10(Clone)", "ojama10", CharaCollectionKind.ojama10)]
    [InlineData(PlayerKind.Player2, 86000, 1, "JudgeR(Clone)", "judge_r", CharaCollectionKind.judge)]
    [InlineData(PlayerKind.Player2, 98000, 0, "Ojama6(Clone)", "ojama6", CharaCollectionKind.ojama6)]
    [InlineData(PlayerKind.Player2, 99990, 0, "Ojama8(Clone)", "ojama8", CharaCollectionKind.ojama8)]
    [InlineData(PlayerKind.Player3, 1999, 0, "Ojama12(Clone)", "player1_1", CharaCollectionKind.player1)]
    [InlineData(PlayerKind.Player3, 2000, 0, "Ojama13(Clone)", "player2_1", CharaCollectionKind.player2)]
    [InlineData(PlayerKind.Player3, 4000, 0, "Ojama1(Clone)", "ojama1", CharaCollectionKind.ojama1)]
    [InlineData(PlayerKind.Player3, 19000, 0, "Ojama3(Clone)", "ojama3", CharaCollectionKind.ojama3)]
    [InlineData(PlayerKind.Player3, 34000, 0, "Ojama5(Clone)", "ojama5", CharaCollectionKind.ojama5)]
    [InlineData(PlayerKind.Player3, 49000, 0, "Ojama7(Clone)", "ojama7", CharaCollectionKind.ojama7)]
    [InlineData(PlayerKind.Player3, 64000, 0, "Ojama9(Clone)", "ojama9", CharaCollectionKind.ojama9)]
    [InlineData(PlayerKind.Player3, 74000, 0, "Ojama10(Clone)", "ojama10", CharaCollectionKind.ojama10)]
    [InlineData(PlayerKind.Player3, 89999, 0, "JudgeL(Clone)", "judge_l", CharaCollectionKind.judge)]
    [InlineData(PlayerKind.Player3, 90000, 1, "Judge2R(Clone)", "judge2_r", CharaCollectionKind.judge2)]
    [InlineData(PlayerKind.Player3, 92000, 0, "Ojama2(Clone)", "ojama2", CharaCollectionKind.ojama2)]
    [InlineData(PlayerKind.Player3, 99997, 0, "Ojama6(Clone)", "ojama6", CharaCollectionKind.ojama6)]
    [InlineData(PlayerKind.Player3, 99998, 0, "Ojama11(Clone)", "ojama11", CharaCollectionKind.ojama11)]
    public void The_couple_and_the_draw_choose_who_comes_and_the_book_marks_it_once_well_inside(
        PlayerKind couple, int draw, int side, string instance, string sprite, CharaCollectionKind book)
    {
        using var floor = new GameRun(couple, rivals: true);
        var o = floor.NextObstacle(draw, side);

        Assert.Equal(instance, o.Name);
        Assert.Equal(sprite, o.GetComponent<Floorcraft.Platform.Draw.SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(0, floor.H.Prefs.LoadCharaEncount((int)book)); // it enters outside the area
        // Stops on the first step after which the book holds the entry, so the position checked
        // next is where the rival was when it was marked.
        floor.StepsUntil(() => floor.H.Prefs.LoadCharaEncount((int)book) == 1, 500);
        // These are the limits of the encounter area, 3 to each side and 5 up and down, which is
        // smaller than the floor box.
        Assert.InRange(MathF.Abs(o.Transform.Position.X), 0f, 3f);
        Assert.InRange(MathF.Abs(o.Transform.Position.Y), 0f, 5f);
    }

    /// <summary>
    /// An L instance enters on the right at x = 2.5 and an R instance on the left at -2.5. Judges
    /// come in at y = 6 in all four rows, with no draw given for an entry point.
    /// </summary>
    [Theory]
    [InlineData(86000, 0, "JudgeL(Clone)", 2.5f)]
    [InlineData(86000, 1, "JudgeR(Clone)", -2.5f)]
    [InlineData(97000, 0, "Judge2L(Clone)", 2.5f)]
    [InlineData(97000, 1, "Judge2R(Clone)", -2.5f)]
    public void A_judge_enters_at_its_own_side_at_its_template_height_and_sways_in(int draw, int side, string instance, float x)
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(draw, side);
        var judge = floor.Controller(o);

        Assert.Equal(instance, o.Name);
        Assert.Equal(new Vector2(x, 6f), GameRun.XY(o));
        Assert.Equal(MoveType.Lateral, judge.moveType);

        floor.Steps(1);
        var moved = GameRun.XY(o) - new Vector2(x, 6f);
        // Only the sign is compared: from 2.5 the judge must move left and from -2.5 right, by
        // whatever distance its sway gives.
        Assert.Equal(-MathF.Sign(x), MathF.Sign(moved.X)); // towards the middle of the floor
        Assert.Equal(-floor.Game.gravityAmp, moved.Y, 5);
    }
}
