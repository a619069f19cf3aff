namespace Quarry.Engine;

/// <summary>What a frame needs from outside the engine: real time, input, drawing and sound.</summary>
public interface IHost
{
    /// <summary>Polls the devices into <paramref name="input"/> and returns the real seconds since the last frame.</summary>
    float BeginFrame(Input input);

    /// <summary>Draws the cameras, then the interface, then overlays.</summary>
    void Draw(Runtime runtime);

    /// <summary>Brings the sound sources up to date with this frame.</summary>
    void UpdateSound(Runtime runtime);
}
