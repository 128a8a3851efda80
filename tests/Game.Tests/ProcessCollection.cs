namespace Game.Tests;

/// <summary>Tests that touch class-wide state (pools, clocks, the log) run here, one at a time.</summary>
[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection
{
}
