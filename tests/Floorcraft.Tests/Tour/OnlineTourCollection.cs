using Floorcraft.Tests.Cloud;
using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>The tour in the real window against the real Parse Server: a display and the server, both for the whole collection.</summary>
[CollectionDefinition(Name)]
public sealed class OnlineTourCollection : ICollectionFixture<DisplayServer>, ICollectionFixture<ParseServerFixture>
{
    public const string Name = "window and parse server";
}
