namespace FuseArena.Game.Tests;

/// <summary>Tests that set the game's process-wide references run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStaticsCollection
{
    public const string Name = "Shared statics";
}
