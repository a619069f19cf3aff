namespace Quarry.Engine.Tests.Rendering;

/// <summary>The rendering tests make runtimes, and the current runtime is shared by the process: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderingCollection
{
    public const string Name = "Rendering";
}
