using System.Text.Json;
using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// The whole tour on the game's default board (the local database), once for all the checks:
/// what each screenshot shows, what the save file holds afterwards, and what the speakers played.
/// </summary>
[Collection(TourCollection.Name)]
public sealed class NewPlayerTourTests(DisplayServer display, Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly object Gate = new();
    private static TourRun? tour;

    private TourRun Tour()
    {
        lock (Gate)
        {
            return tour ??= TourRun.Take(display.Require(), "local");
        }
    }

    [Fact]
    public void Every_step_is_photographed_and_the_save_keeps_the_run_and_the_new_name()
    {
        var t = Tour();
        output.WriteLine(t.Plan.ToString());
        TourChecks.Pictures(t, output.WriteLine);
        var values = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.Run.DataDir, "save.json"))).RootElement.GetProperty("values");
        Assert.Equal(TourRun.SecondName, values.GetProperty("PlayerName").GetString());
        Assert.Equal(t.Plan.EndScore, values.GetProperty("HightScore1").GetInt32());
        Assert.Equal(t.Plan.EndScore, values.GetProperty("TotalScore").GetInt32());
        Assert.Equal(1, values.GetProperty("PlayCount").GetInt32());
    }

    [Fact]
    public void The_speakers_play_the_waltz_on_the_title_the_play_music_in_play_and_each_effect_at_its_moment()
    {
        TourChecks.Sound(Tour(), output.WriteLine);
    }
}
