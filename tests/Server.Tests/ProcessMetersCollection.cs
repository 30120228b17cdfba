namespace Glintwhistle.Server.Tests;

/// <summary>
/// A node's metrics listen to its instruments by meter name, and a meter listener hears the whole
/// process: beside other nodes in the same test process the counts would add up theirs too (in
/// use each node is a process of its own). Tests that read exact counts run after the rest, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMetersCollection
{
    public const string Name = "Process meters";
}
