namespace Quarry.Engine.Tests;

/// <summary>
/// Tests of what the whole process shares: the log (a capture hears every thread's lines), work posted from
/// worker threads (it goes to the last runtime made), environment variables and the physics layer table.
/// They run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide";
}
