using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// The new player's tour in the real window, on its own display and alone: it hears the speakers,
/// and a busy processor makes the sound lag the game's clock.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TourCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "tour window";
}
