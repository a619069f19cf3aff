namespace Quarry.Engine;

/// <summary>The host's side of drawing cameras: paints one camera's picture into its target (or onto the screen) at once.</summary>
public interface ICameraDrawer
{
    /// <summary>
    /// Paints <paramref name="camera"/>, the <paramref name="turn"/>-th of the frame's cameras in drawing order
    /// (see <see cref="RenderWorld.DrawCameras"/>), over what the cameras before it drew.
    /// </summary>
    void DrawInTurn(Camera camera, int turn);

    /// <summary>Paints <paramref name="camera"/> on its own, now (see <see cref="Camera.Render"/>): a reflection into its texture.</summary>
    void DrawNow(Camera camera);
}
