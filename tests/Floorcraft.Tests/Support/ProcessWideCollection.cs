namespace Floorcraft.Tests.Support;

/// <summary>
/// Tests that change or measure what the whole process shares (the resource folder, the managed
/// heap, a child process killed mid-write): they run one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
