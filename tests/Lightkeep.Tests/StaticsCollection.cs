namespace Lightkeep.Tests;

/// <summary>Tests that touch the game's process-wide statics run one at a time, never beside each other.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
