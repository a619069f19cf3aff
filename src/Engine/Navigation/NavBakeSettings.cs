namespace Quarry.Engine;

/// <summary>How a walkable surface is baked: the agent it is made for and how fine its grid is.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Cells nearer than this to an obstacle, a too-steep cell or the terrain's edge are not walkable.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>An obstacle higher above the ground than this is passed under.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Ground steeper than this is not walkable.</summary>
    public float SlopeLimitDegrees { get; init; } = 45f;

    /// <summary>The side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 1f;

    /// <summary>
    /// The rise an agent steps up beside what the slope allows: an obstacle lower than this is walked over,
    /// and two neighbouring cells whose heights differ by more than the slope plus this are not joined.
    /// </summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>These settings with every bad value replaced by its default, and the reason logged.</summary>
    internal NavBakeSettings Checked()
    {
        var d = new NavBakeSettings();
        return this with
        {
            AgentRadius = Check(AgentRadius, d.AgentRadius, nameof(AgentRadius), allowZero: true),
            AgentHeight = Check(AgentHeight, d.AgentHeight, nameof(AgentHeight), allowZero: false),
            SlopeLimitDegrees = SlopeLimitDegrees is > 0f and < 90f ? SlopeLimitDegrees : Fallback(SlopeLimitDegrees, d.SlopeLimitDegrees, nameof(SlopeLimitDegrees)),
            CellSize = Check(CellSize, d.CellSize, nameof(CellSize), allowZero: false),
            MaxStepHeight = Check(MaxStepHeight, d.MaxStepHeight, nameof(MaxStepHeight), allowZero: true),
        };
    }

    private static float Check(float value, float fallback, string name, bool allowZero) =>
        float.IsFinite(value) && (value > 0f || (allowZero && value == 0f)) ? value : Fallback(value, fallback, name);

    private static float Fallback(float value, float fallback, string name)
    {
        Log.Error($"Walkable surface: {name} = {value} is not usable; baking with {fallback}.");
        return fallback;
    }
}
