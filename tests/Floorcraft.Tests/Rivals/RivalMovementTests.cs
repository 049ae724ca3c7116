/*
 * Pins how rivals and judges enter, sway, leave the floor, get marked as met and push on contact.
 * Each test scripts the generator's draws or makes the obstacles itself, often places one by hand,
 * then compares positions after a counted number of fixed steps. StandStill takes an obstacle's
 * own motion away where it would blur the distance or the edge being tested. Draws are used in
 * order: the first picks who comes, and what the next ones mean depends on who that is.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Rivals;

public sealed class RivalMovementTests
{
    /// <summary>
    /// Each value is the lowest draw of its range in Player1's table: 32999 still gives Ojama1 and
    /// 33000 gives Ojama3, 85999 is still a rival and 86000 a judge. Another couple's table has
    /// other limits.
    /// </summary>
    private const int Ojama1Draw = 0;      // Randam
    private const int Ojama3Draw = 33000;  // Lateral
    private const int JudgeDraw = 86000;
    private const int Judge2Draw = 97000;

    /// <summary>
    /// The entry x is a / 10, so -14 enters at -1.4. In these rows a draw of 0 or less sways left
    /// first and a positive one right. From y = -6 the drift is up and from y = 6 it is down, so
    /// both lead onto the floor.
    /// </summary>
    [Theory]
    // entry draw a, x, y, drifts up, sideways sense
    [InlineData(0, 0f, -6f, true, -1)]
    [InlineData(-14, -1.4f, 6f, false, -1)]
    [InlineData(-15, -1.5f, -6f, true, -1)]
    [InlineData(1, 0.1f, 6f, false, 1)]
    [InlineData(3, 0.3f, -6f, true, 1)]
    [InlineData(14, 1.4f, 6f, false, 1)]
    public void A_rival_enters_by_its_draw_at_the_top_or_bottom_and_drifts_away_from_its_edge(int a, float x, float y, bool up, int sideways)
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(Ojama3Draw, a, 2); // sway draw 2: 0.01 x 1.2 per step
        Assert.Equal(new Vector2(x, y), GameRun.XY(o));

        floor.Steps(1);
        var moved = GameRun.XY(o) - new Vector2(x, y);
        Assert.Equal((up ? 1f : -1f) * floor.Game.gravityAmp, moved.Y, 5);
        Assert.Equal(sideways * 0.012f, moved.X, 5);
    }

    [Fact]
    public void A_rival_sways_by_the_same_distance_per_step_whatever_the_frame_rate_it_was_made_in()
    {
        using var floor = new GameRun(rivals: true);
        // A frame this short is less than one fixed step, so some frames run no step at all.
        floor.H.FrameTime = 1f / 144f;
        floor.Random.Push(Ojama3Draw, -14, 2);
        floor.H.FramesUntil(() => floor.Game.ojamaTotalCount > 0);
        var o = floor.OnlyObstacle();

        var x = o.Transform.Position.X;
        var steps = floor.H.Engine.StepCount;
        floor.H.Frames(60);
        // Sixty frames of 1/144 s last about 0.417 s, which is 20 or 21 steps of 0.02 s. Dividing
        // by the steps really run gives the sway per step; dividing by frames would not.
        Assert.Equal(-0.012f, (o.Transform.Position.X - x) / (floor.H.Engine.StepCount - steps), 5);
    }

    [Theory]
    [InlineData(0, MoveType.Circle)]
    [InlineData(1, MoveType.Lateral)]
    [InlineData(2, MoveType.Naname)]
    [InlineData(3, MoveType.Zigzag)]
    public void A_Randam_rival_takes_the_moving_pattern_of_its_draw(int pattern, MoveType expected)
    {
        using var floor = new GameRun(rivals: true);
        // For Ojama1 the second draw is the moving pattern, whereas for Ojama3, which keeps its
        // own, it is already the entry point.
        var o = floor.NextObstacle(Ojama1Draw, pattern);
        Assert.Equal("Ojama1(Clone)", o.Name);
        Assert.Equal(expected, floor.Controller(o).moveType);
    }

    [Fact]
    public void Randam_rivals_spread_evenly_over_the_four_moving_patterns_and_never_stand()
    {
        // The fixed seed gives the same draws on each run, so the counts below cannot fail by
        // chance now and then.
        using var floor = new GameRun(random: new SystemRandomSource(7));
        var made = new List<OjamaController>();
        for (var i = 0; i < 400; i++)
        {
            made.Add(floor.H.Scene.Instantiate(floor.Rivals.ojamaTemplate1!).GetComponent<OjamaController>()!);
        }

        // The patterns are read only after a frame has run on the new objects.
        floor.H.Frames(1);
        var counts = made.GroupBy(c => c.moveType).ToDictionary(g => g.Key, g => g.Count());
        // The whole set of keys is compared, so a single rival with MoveType.Stop would fail here.
        // The expected list must stay in the enum's own order because the keys are sorted.
        Assert.Equal([MoveType.Circle, MoveType.Zigzag, MoveType.Lateral, MoveType.Naname], counts.Keys.Order());
        // An even spread is 400 / 4 = 100 each, with a standard deviation of about 8.7, so 70 to
        // 130 leaves some 3.5 deviations either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 70, 130));
    }

    /// <summary>
    /// The box reaches 5 to each side and 8 up and down, edges included: 8.0 stays and 8.01 leaves.
    /// The paused rows show that an obstacle outside is removed during a pause as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 8.0f, false, false)]
    [InlineData(0f, 8.01f, false, true)]
    [InlineData(0f, -8.0f, false, false)]
    [InlineData(0f, -8.01f, false, true)]
    [InlineData(5.0f, 0f, false, false)]
    [InlineData(-5.01f, 0f, false, true)]
    [InlineData(5.01f, 8.01f, false, true)]
    [InlineData(-5.01f, -8.01f, true, true)]
    [InlineData(-5.0f, -8.0f, true, false)]
    public void An_obstacle_past_the_floor_box_leaves_and_the_count_drops_by_one(float x, float y, bool paused, bool leaves)
    {
        using var floor = new GameRun(rivals: true);
        // This one stays on the floor, so a departure must take the count from 2 to 1 and not
        // merely clear it.
        floor.NextObstacle(Ojama3Draw, -14, 2);
        var o = floor.NextObstacle(Ojama3Draw, -13, 2);
        if (paused)
        {
            floor.Click("Canvas/pause_btn");
        }

        Assert.Equal(2, floor.Game.ojamaCount);
        // Placed after the pause tap, whose steps could otherwise have moved it off the edge under
        // test.
        o.Transform.Position = new Vector3(x, y, 0f);
        floor.Steps(1);

        Assert.Equal(leaves, o.IsDestroyed);
        Assert.Equal(leaves ? 1 : 2, floor.Game.ojamaCount);
        // The game's counter and the objects in the scene are checked apart, because the counter
        // could go wrong while the object is gone.
        Assert.Equal(leaves ? 1 : 2, floor.Obstacles().Count);
        if (paused && !leaves)
        {
            floor.Seconds(1f);
            Assert.Equal(new Vector3(x, y, 0f), o.Transform.Position); // obstacles stand while paused
        }
    }

    [Theory]
    [InlineData(3f, 5f, true)]
    [InlineData(-3f, -5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(3.01f, 0f, false)]
    [InlineData(-3.01f, 0f, false)]
    [InlineData(0f, 5.01f, false)]
    [InlineData(0f, -5.01f, false)]
    public void The_encounter_is_saved_only_inside_the_area_edges_included(float x, float y, bool met)
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(Ojama3Draw, -14, 2);
        // With sway draw 2 a rival moves 0.012 in a step, enough to carry it from 3.01 to 2.998
        // and so across the edge at 3.
        StandStill(floor.Controller(o));
        o.Transform.Position = new Vector3(x, y, 0f);
        floor.Steps(1);

        Assert.Equal(met ? 1 : 0, floor.H.Prefs.LoadCharaEncount((int)CharaCollectionKind.ojama3));
        Assert.Equal(0, floor.H.Prefs.LoadCharaEncount((int)CharaCollectionKind.ojama1));
    }

    [Fact]
    public void After_touching_the_dancer_a_rival_stands_still_through_the_step_past_one_second_and_moves_on_the_next()
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(Ojama3Draw, -14, 2);
        var dancer = floor.DancerAt;
        o.Transform.Position = dancer + new Vector3(0.5f, 0f, 0f);
        floor.Steps(1);
        // One heart of three is gone, so the contact fell in this step and the position read next
        // already includes the push.
        Assert.Equal(2, floor.Player.lifePoint);

        var held = o.Transform.Position;
        // The number of steps a timer needs to get strictly past one second. Rounding in the
        // summed steps can shift it by one, so it is not written as a plain number.
        var still = Harness.FirstStepPast(1.0f);
        for (var i = 1; i <= still; i++)
        {
            floor.Steps(1);
            Assert.Equal(held, o.Transform.Position);
        }

        floor.Steps(1);
        Assert.NotEqual(held, o.Transform.Position);
    }

    [Fact]
    public void A_rival_touching_the_dancer_pushes_both_apart_turns_and_costs_a_heart()
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(Ojama3Draw, -14, 2);
        var rival = floor.Controller(o);
        StandStill(rival);
        var dancer = floor.DancerAt;
        o.Transform.Position = dancer + new Vector3(0.5f, 0f, 0f);
        floor.Steps(1);

        // k = 0.02 x 60 x 0.2 = 0.24 of the distance, each way.
        Assert.Equal(dancer.X - 0.12f, floor.DancerAt.X, 4);
        // The distance is 0.5, so each is pushed 0.24 x 0.5 = 0.12. The rival goes from 0.5 to
        // 0.62 right of where the dancer stood, and the gap grows to 0.74.
        Assert.Equal(dancer.X + 0.62f, o.Transform.Position.X, 4);
        Assert.Equal(1f, rival.horizontalDire);
        Assert.Equal(2, floor.Player.lifePoint);
    }

    [Fact]
    public void A_judge_touching_the_dancer_pushes_it_away_stands_its_ground_and_ends_the_run()
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(JudgeDraw, 0);
        var judge = floor.Controller(o);
        StandStill(judge);
        var dancer = floor.DancerAt;
        var at = dancer + new Vector3(0.5f, 0f, 0f);
        o.Transform.Position = at;
        floor.Steps(1);

        Assert.Equal(dancer.X - 0.12f, floor.DancerAt.X, 4);
        Assert.Equal(at, o.Transform.Position);
        // A judge from this draw enters on the right swaying left, so -1 means the contact did not
        // turn it.
        Assert.Equal(-1f, judge.horizontalDire);
        Assert.True(floor.Game.isConfJudge);
        // No heart is lost: a judge ends the run through isConfJudge, and the scene changes one
        // step later.
        Assert.Equal(3, floor.Player.lifePoint);
        floor.Steps(1);
        Assert.Equal("Score", floor.SceneName);
    }

    [Theory]
    [InlineData(JudgeDraw, false)]   // "JudgeL(Clone)" is spared the push by name
    [InlineData(Judge2Draw, true)]   // the second judge's instances are not
    public void A_judge_touched_by_a_rival_does_not_step_back_or_turn_and_the_rival_is_pushed_away(int judgeDraw, bool judgeShoved)
    {
        using var floor = new GameRun(rivals: true);
        var r = floor.NextObstacle(Ojama3Draw, -14, 2);
        var j = floor.NextObstacle(judgeDraw, 0);
        var rival = floor.Controller(r);
        var judge = floor.Controller(j);
        StandStill(rival);
        StandStill(judge);
        var judgeAt = new Vector3(1.5f, 2f, 0f);
        j.Transform.Position = judgeAt;
        r.Transform.Position = judgeAt - new Vector3(0.5f, 0f, 0f);
        floor.Steps(1);

        Assert.Equal(judgeShoved, j.Transform.Position != judgeAt);
        if (judgeShoved)
        {
            Assert.True(j.Transform.Position.X > judgeAt.X); // pushed by the rival only, not stepping back itself
            Assert.Equal(judgeAt.X + 0.12f, j.Transform.Position.X, 4);
        }

        Assert.Equal(-1f, judge.horizontalDire);
        Assert.True(judgeAt.X - r.Transform.Position.X > 0.5f + 0.1f);
        // The rival ends at 1 with the judge on its right, and in the dancer test also at 1 with
        // the dancer on its left, so the side touched does not decide the new direction.
        Assert.Equal(1f, rival.horizontalDire);

        // The judge recovers for a second too: given its sway back, it still stands for that second.
        judge.moveType = MoveType.Lateral;
        var held = j.Transform.Position;
        floor.Steps(Harness.FirstStepPast(1.0f));
        Assert.Equal(held, j.Transform.Position);
        floor.Steps(1);
        Assert.NotEqual(held, j.Transform.Position);
    }

    [Fact]
    public void A_judge_made_on_top_of_a_rival_enters_there_and_the_rival_steps_away()
    {
        using var floor = new GameRun(rivals: true);
        var r = floor.NextObstacle(Ojama3Draw, -14, 2);
        StandStill(floor.Controller(r));
        var entry = new Vector3(2.5f, 6f, 0f);
        // Set before the judge is asked for: the rival has to hold this spot through the whole
        // wait until the generator's next arrival.
        r.Transform.Position = entry - new Vector3(0.3f, 0f, 0f);

        // The judge joins the contacts on the step after it was made, standing where it enters: it stands
        // its ground and pushes the rival away.
        var j = floor.NextObstacle(JudgeDraw, 0);
        Assert.Equal(entry, j.Transform.Position);
        floor.Steps(1);

        // Only its own sway and drift moved it (about 0.03 units); a push would add 0.07 more.
        Assert.True(Vector3.Distance(entry, j.Transform.Position) < 0.05f, $"the judge moved to {j.Transform.Position}");
        Assert.True(r.Transform.Position.X < entry.X - 0.3f - 0.1f);
        Assert.Equal(-1f, floor.Controller(j).horizontalDire);
    }

    // A fixture: no pattern and no drift, so only a contact moves it.
    private static void StandStill(OjamaController c)
    {
        // Only the pattern and the drift are cleared. horizontalDire keeps its value, so a test
        // can still see whether a contact turned the obstacle.
        c.moveType = MoveType.Stop;
        c.verticalDire = 0f;
    }
}
