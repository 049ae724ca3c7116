namespace Floorcraft.Tests.Cloud;

/// <summary>The tests that share the one PostgreSQL and its two Parse Servers.</summary>
[CollectionDefinition(Name)]
public sealed class ParseCollection : ICollectionFixture<ParseServerFixture>
{
    public const string Name = "parse server";
}
