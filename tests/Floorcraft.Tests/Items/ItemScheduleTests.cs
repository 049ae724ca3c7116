using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Items;

public sealed class ItemScheduleTests
{
    private static void StartSolo(GameRun floor)
    {
        floor.Player.starCount = 4;
        floor.Catch(ItemKind.Heart); // at full life the heart is the fifth star
    }

    [Theory]
    [InlineData(false, false, 4.0f)]
    [InlineData(false, true, 0.8f)]
    [InlineData(true, false, 0.8f)]
    [InlineData(true, true, 0.2f)]
    public void Items_come_on_the_first_step_past_the_interval_of_the_bonus_modes(bool solo, bool quick, float span)
    {
        using var floor = new GameRun(items: true, random: new ItemDraws(50));
        if (solo)
        {
            StartSolo(floor);
        }

        if (quick)
        {
            floor.Catch(ItemKind.QuickStep);
        }

        floor.StepsUntil(() => floor.NewItems().Count > 0);
        var first = floor.SceneSteps;
        floor.StepsUntil(() => floor.NewItems().Count > 0);

        Assert.Equal(Harness.FirstStepPast(span), first);
        Assert.Equal(Harness.FirstStepPast(span), floor.SceneSteps - first);
        Assert.Equal(solo, floor.Game.isSoloDance);
        Assert.Equal(quick, floor.Game.isQuickStep);
    }

    [Theory]
    [InlineData(PlayerKind.Player1, "Item_quick(Clone)")]
    [InlineData(PlayerKind.Player2, "Item_jive(Clone)")]
    [InlineData(PlayerKind.Player3, "Item_jive(Clone)")]
    public void The_item_is_chosen_by_the_step_of_its_spawn_and_the_bonus_modes(PlayerKind couple, string bonusItem)
    {
        var draws = new ItemDraws(4, 5, 5, 60);
        using var floor = new GameRun(couple, items: true, random: draws);
        var spawns = new List<(int Step, bool Solo, bool Quick, string Name)>();

        void RunWhile(Func<bool> phase)
        {
            do
            {
                floor.Steps(1);
                foreach (var item in floor.NewItems())
                {
                    spawns.Add((floor.SceneSteps, floor.Game.isSoloDance, floor.Game.isQuickStep, item.Name));
                }
            }
            while (phase());
        }

        var normalUntil = floor.SceneSteps + 3500;
        RunWhile(() => floor.SceneSteps < normalUntil);
        floor.Catch(ItemKind.QuickStep);
        RunWhile(() => floor.Game.isQuickStep);
        StartSolo(floor);
        RunWhile(() => floor.Game.isSoloDance);
        StartSolo(floor);
        floor.Catch(ItemKind.QuickStep);
        RunWhile(() => floor.Game.isSoloDance);

        // A heart on steps that are multiples of 13 outside a solo dance; else the bonus item on
        // multiples of 17 outside a quick step; else a note: the 3-point one for a draw below 5 or in a quick step.
        var notes = 0;
        foreach (var (step, solo, quick, name) in spawns)
        {
            string expected;
            if (step % 13 == 0 && !solo)
            {
                expected = "Item_heart(Clone)";
            }
            else if (step % 17 == 0 && !quick)
            {
                expected = bonusItem;
            }
            else
            {
                expected = draws.NoteDraws[notes++] < 5 || quick ? "Item_onpu1(Clone)" : "Item_onpu2(Clone)";
            }

            Assert.True(expected == name, $"step {step} (solo {solo}, quick {quick}): {name}, expected {expected}");
        }

        Assert.Equal(notes, draws.NoteDraws.Count);

        // Every case was met: each item, a heart step in a solo dance, a bonus step in a quick step.
        var names = spawns.Select(s => s.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "Item_heart(Clone)", "Item_onpu1(Clone)", "Item_onpu2(Clone)", bonusItem }, names);
        Assert.Contains(spawns, s => s.Solo && !s.Quick && s.Step % 13 == 0);
        Assert.Contains(spawns, s => s.Solo && !s.Quick && s.Step % 17 == 0);
        Assert.Contains(spawns, s => s.Quick && s.Step % 17 == 0);
        Assert.Contains(spawns, s => s.Quick && s.Solo);
    }

    [Fact]
    public void While_paused_no_item_comes_items_stand_and_no_time_builds_up_then_they_drift_and_leave_below_the_floor()
    {
        using var floor = new GameRun(items: true, random: new ItemDraws(50));
        floor.StepsUntil(() => floor.NewItems().Count > 0);
        var first = floor.SceneSteps;
        var item = floor.H.Scene.Objects.Single(o => o.Name.StartsWith("Item_") && !o.IsDestroyed);
        Assert.Equal(new Vector3(-2.2f, 7f, 0f), item.Transform.Position);

        floor.Seconds(1f);
        floor.Click("Canvas/pause_btn");
        var running = floor.SceneSteps;
        var at = item.Transform.Position;
        floor.Seconds(10f);
        Assert.Equal(at, item.Transform.Position);
        Assert.Empty(floor.NewItems());
        floor.Click("PauseDialogCanvas/resume_btn");
        var paused = floor.SceneSteps - running;

        // Drifting again with the floor.
        at = item.Transform.Position;
        floor.Steps(1);
        Assert.Equal(at.Y - floor.Game.gravityAmp, item.Transform.Position.Y, 5);

        floor.StepsUntil(() => floor.NewItems().Count > 0);
        Assert.Equal(Harness.FirstStepPast(4.0f), floor.SceneSteps - paused - first);

        // Past the bottom edge it goes, with no effect on the run.
        item.Transform.Position = new Vector3(-2.2f, -7.99f, 0f);
        floor.Steps(1);
        Assert.True(item.IsDestroyed);
        Assert.Equal(0, floor.Game.gameScore);
        Assert.Equal(3, floor.Player.lifePoint);
        Assert.Null(floor.H.Scene.Find("Canvas/FlyHeart(Clone)"));
    }
}
