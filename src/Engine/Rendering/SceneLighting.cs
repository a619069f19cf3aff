namespace Quarry.Engine;

/// <summary>
/// The light and air of a scene besides the sun: ambient light from above and below, distance fog, and
/// the sky's gradient for cameras that clear to the sky. Each scene builder sets its own.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>Ambient light on surfaces facing up (the sky's light).</summary>
    public Colour AmbientColour { get; set; } = new(0.52f, 0.58f, 0.68f);

    /// <summary>Ambient light on surfaces facing down (light thrown back by the ground).</summary>
    public Colour AmbientGroundColour { get; set; } = new(0.36f, 0.33f, 0.28f);

    public bool FogEnabled { get; set; } = true;
    public Colour FogColour { get; set; } = new(0.74f, 0.84f, 0.92f);

    /// <summary>The distance at which fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>The distance at which fog hides everything.</summary>
    public float FogEnd { get; set; } = 300f;

    public Colour SkyTopColour { get; set; } = new(0.32f, 0.55f, 0.86f);
    public Colour SkyHorizonColour { get; set; } = new(0.74f, 0.84f, 0.92f);
    public Colour SkyBottomColour { get; set; } = new(0.55f, 0.6f, 0.62f);

    /// <summary>Sets every value from <paramref name="other"/>.</summary>
    public void CopyFrom(SceneLighting other)
    {
        AmbientColour = other.AmbientColour;
        AmbientGroundColour = other.AmbientGroundColour;
        FogEnabled = other.FogEnabled;
        FogColour = other.FogColour;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        SkyTopColour = other.SkyTopColour;
        SkyHorizonColour = other.SkyHorizonColour;
        SkyBottomColour = other.SkyBottomColour;
    }
}
