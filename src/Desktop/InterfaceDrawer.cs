using Quarry.Engine;

namespace Quarry.Desktop;

/// <summary>Draws the engine's interface (screen canvases, world-space panels, 3D texts) over the 3D picture.</summary>
public sealed class InterfaceDrawer : IDisposable
{
    /// <summary>Called once a frame by the host after the cameras have drawn, inside the window's drawing.</summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight) { }

    public void Dispose() { }
}
