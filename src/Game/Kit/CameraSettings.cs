using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// Which layers the player's cameras draw. With two cameras the main camera draws the world without the
/// first-person weapons and the weapon camera (above it, clearing only depth) draws the weapons alone, so
/// they never clip into a wall; with one camera the main camera draws everything.
/// </summary>
public sealed class CameraSettings : Component
{
    public int oneCameraMask = Layers.All;
    public int twoCameraMask = Layers.All & ~(1 << KitLayers.Weapon);
    public int weaponCameraMask = 1 << KitLayers.Weapon;
    public bool useTwoCameras = true;

    public Camera? mainCamera;
    public Camera? weaponCamera;

    /// <summary>The main camera's mask in play (the hunt sets it back to this after a cut-scene or the bullet camera).</summary>
    public int NormalMask => useTwoCameras ? twoCameraMask : oneCameraMask;

    /// <summary>Gives both cameras their masks.</summary>
    public void Apply()
    {
        if (mainCamera != null) mainCamera.CullingMask = NormalMask;
        if (weaponCamera != null)
        {
            weaponCamera.CullingMask = weaponCameraMask;
            weaponCamera.Enabled = useTwoCameras;
        }
    }
}
