/*
 * Runs the whole tour once under the name "local" and prints its plan and game log, asserting
 * nothing itself.
 */
using Floorcraft.Tests.E2E;
namespace Floorcraft.Tests.Tour;

[Collection(WindowCollection.Name)]
public sealed class TourProbeTests(DisplayServer display, Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var r = TourRun.Take(display.Require(), "local");
        output.WriteLine(r.Plan.ToString());
        output.WriteLine(r.Run.LogText);
    }
}
