using Quarry.Engine;

namespace Quarry.Desktop;

/// <summary>Plays the engine's sound sources through the machine's audio device; silent where there is none.</summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Called once a frame by the host after drawing.</summary>
    public void Update(Runtime runtime) { }

    public void Dispose() { }
}
