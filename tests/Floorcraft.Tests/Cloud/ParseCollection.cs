namespace Floorcraft.Tests.Cloud;

/// <summary>
/// The tests that share the one PostgreSQL and its two Parse Servers. They run alone: the online
/// soak weighs the whole process's heap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ParseCollection : ICollectionFixture<ParseServerFixture>
{
    public const string Name = "parse server";
}
