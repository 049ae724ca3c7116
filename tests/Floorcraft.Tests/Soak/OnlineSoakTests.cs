using Floorcraft.Tests.Cloud;
using Floorcraft.Tests.Support;
using Xunit.Abstractions;
using Floorcraft.App;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.Tests.Soak;

/// <summary>The soak, shorter, on the real online board: every answer crosses HTTP to a Parse Server and PostgreSQL.</summary>
[Collection(ParseCollection.Name)]
public sealed class OnlineSoakTests(ParseServerFixture parse, ITestOutputHelper output)
{
    [Fact]
    public void Random_play_on_the_online_board_keeps_every_run_and_a_flat_heap()
    {
        using var soak = new SoakRun(dir => new SettledScoreStore(parse.Store(dir)), seed: 7);
        soak.Play(minutes: 20, warmUpMinutes: 4, sampleEveryMinutes: 2);
        output.WriteLine(soak.Figures("parse"));

        SoakTests.Check(soak);
    }
}
