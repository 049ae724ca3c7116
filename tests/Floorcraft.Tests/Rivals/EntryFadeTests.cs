/*
 * Steps a real run to check that a rival's alpha climbs to full after it enters, and that a touch
 * costs a heart even before then.
 */
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Play;
using Floorcraft.Services;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Rivals;

public sealed class EntryFadeTests
{
    private const int Ojama3Draw = 33000; // Lateral

    [Fact]
    public void A_rival_entering_at_the_bottom_fades_in_over_its_first_steps_where_it_entered()
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(Ojama3Draw, 0, 2); // enters at (0, -6), inside the view
        Assert.Equal(new Vector2(0f, -6f), GameRun.XY(o));
        var look = o.GetComponent<SpriteRenderer>()!;
        Assert.True(look.Color.A < 0.2f);

        var alphas = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            floor.Steps(1);
            alphas.Add(look.Color.A);
        }

        // Equal to its own sorted copy, the list never falls from one step to the next; equal
        // neighbours are allowed.
        Assert.Equal(alphas.Order(), alphas);
        // The third step is still short of full, so the fade cannot be a jump; it must be complete
        // by the thirtieth.
        Assert.True(alphas[2] < 1f);
        Assert.Equal(1f, alphas[^1]);
    }

    [Fact]
    public void A_rival_still_fading_in_touches_the_couple_as_a_whole_one_does()
    {
        using var floor = new GameRun(rivals: true);
        var o = floor.NextObstacle(Ojama3Draw, -14, 2); // enters at the top, (-1.4, 6)
        Assert.True(o.GetComponent<SpriteRenderer>()!.Color.A < 1f);

        // The couple stepped onto the rival while it is barely drawn: the heart goes all the same.
        var at = o.Transform.Position;
        floor.Player.Transform.Position = at;
        floor.Player.targetPos = new Vector2(at.X, at.Y);
        floor.Steps(1);
        // Read after the step, this proves the touch fell within the fade.
        Assert.True(o.GetComponent<SpriteRenderer>()!.Color.A < 1f);
        Assert.Equal(GameLimits.Hearts - 1, floor.Player.lifePoint);
    }
}
