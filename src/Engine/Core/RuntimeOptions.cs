namespace Quarry.Engine;

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The random source's seed; a fixed seed gives the same game every time.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Where the settings store keeps its file; null for the player's data folder (<see cref="Quarry.Engine.DataFolder"/>).</summary>
    public string? DataFolder { get; init; }
}
