namespace Quarry.Engine;

/// <summary>The host's side of <see cref="Camera.Render"/>: paints one camera's picture into its target (or onto the screen) at once.</summary>
public interface ICameraDrawer
{
    void DrawNow(Camera camera);
}
