using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Shooting;

/// <summary>Puts the bullet camera into a hunt scene: the launcher with its slow motion, the bullet template and the muzzle blast.</summary>
public static class BulletCamera
{
    /// <summary>
    /// Adds the object "FireBullet" to the scene. The bullet leaves from the player's eye: the sniper's
    /// view is down its scope, so that is where the shot was aimed from.
    /// </summary>
    public static FireBullet AddTo(IHunt hunt, SceneObject player)
    {
        var o = new SceneObject("FireBullet");
        var launcher = o.AddComponent<FireBullet>();
        var slowMotion = o.AddComponent<TimeManagerGame>();
        // it runs only from a launch on
        slowMotion.Enabled = false;
        launcher.TimeManager = slowMotion;
        launcher.Bullet = BulletTemplate.Build();
        launcher.FireParticle = MuzzleBlast.Template();
        Camera? eye = player.GetComponent<PlayerCharacter>()?.mainCamera ?? hunt.Player?.mainCamera;
        launcher.BulletSpawnPoint = eye?.SceneObject;
        if (eye == null) Log.Error("BulletCamera: the player has no main camera; the bullet will leave from the scene's main camera.");
        return launcher;
    }
}
