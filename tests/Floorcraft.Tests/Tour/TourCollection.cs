using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>The offline tours in the real window: one after the other on their own display.</summary>
[CollectionDefinition(Name)]
public sealed class TourCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "tour window";
}
