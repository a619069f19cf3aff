using Quarry.Engine;

namespace Quarry.Desktop;

/// <summary>Reads the keyboard, mouse and gamepad from the window into the engine's input.</summary>
public sealed class DesktopInput
{
    /// <summary>Called once a frame by the host, before the engine's frame logic.</summary>
    public void Poll(Input input) => input.BeginFrame();
}
