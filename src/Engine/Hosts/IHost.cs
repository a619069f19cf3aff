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

    /// <summary>
    /// How much of a background scene load a frame builds: a number of the builder's steps when the host runs a
    /// fixed step (so the scene activates on the same frame however fast the machine is), or 0 for as many steps
    /// as fit into <see cref="SceneManager.BackgroundSlice"/> of real time (a window, where the frames must stay smooth).
    /// </summary>
    int BackgroundStepsPerFrame => 0;
}
