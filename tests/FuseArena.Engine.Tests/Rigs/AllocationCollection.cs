namespace FuseArena.Engine.Tests;

/// <summary>Tests that count the bytes their thread allocates run alone: tests running beside them disturb the count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}
