/*
 * Starts a jungle hunt with the AutoHunt aid, waits until it is under way, then calls the weapons'
 * static launch hook itself instead of firing a gun. From there it follows one bullet: out of the
 * player's eye, into the dinosaur's body, and on to the return of the first-person view. Hunt
 * state is static, so it is reset before the scene is built.
 */
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Shooting;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Shooting;

/// <summary>The bullet camera as a real hunt scene has it: launched through the weapons' hook at one of the hunt's own dinosaurs.</summary>
[Collection(HuntCollection.Name)]
public class BulletCameraSceneTests
{
    [Fact]
    public void In_the_jungle_a_launch_at_a_hunted_dinosaur_flies_from_the_players_eye_and_kills_it()
    {
        HuntFixture.ResetStatics();
        ActionCamMovement.Rotation = false;
        var host = new HeadlessHost();
        JungleScene.Register(host.Runtime, new HuntAids { AutoHunt = true }.ToOptions());
        HuntChoice.Prepare(host.Runtime.Store, SceneNames.Jungle, 1);
        host.Runtime.Scenes.Load(SceneNames.Jungle);
        host.RunFrame();
        GameManager gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        Assert.True(host.RunUntil(() => gm.GamePanel!.ActiveSelf && gm.dinos.Count > 0, 600), "the hunt did not start");

        FireBullet launcher = SceneObject.Find("FireBullet")!.GetComponent<FireBullet>()!;
        Camera eye = gm.playerCharacter!.mainCamera!;
        Assert.Same(eye.SceneObject, launcher.BulletSpawnPoint);
        Assert.NotNull(WeaponBehaviour.BulletCameraLaunch);

        AttackingAI dino = gm.dinos[0];
        // Leaves one animal to kill, which makes this dinosaur the last of the hunt.
        HuntState.AnimalKilled = gm.TotalAnimal - 1;
        WeaponBehaviour weapon = gm.currentGun!;
        // The hook is given only the weapon, so the target must be on it before the call.
        weapon.TargetHitPoint = dino.SceneObject;
        WeaponBehaviour.BulletCameraLaunch!(weapon);
        // Read before the frame runs, because the bullet leaves during the next update and the
        // distance below is measured from this point.
        System.Numerics.Vector3 muzzle = eye.Transform.Position;
        host.RunFrame();
        Assert.True(BulletCameraShot.ActionBullet);
        Assert.Equal(gm.layers, eye.CullingMask);
        // it leaves from the eye, and has begun its slow leg in the same update (at most one frame at 10 units a second)
        Assert.InRange(System.Numerics.Vector3.Distance(muzzle, launcher.Tempbullet!.Transform.Position), 0f, 10f * host.FrameSeconds + 1e-3f);

        // The bullet object is destroyed when it strikes, so its destruction marks the hit. The
        // reference itself stays readable afterwards.
        Assert.True(host.RunUntil(() => launcher.Tempbullet!.IsDestroyed, 2400), "the bullet never met the dinosaur");
        Assert.True(dino.bodyShot);
        Assert.True(dino.currentHealth <= 0f);
        // The camera carries the hunt's layers mask only while the bullet view lasts, so any other
        // mask means the view is restored.
        Assert.True(host.RunUntil(() => eye.CullingMask != gm.layers, 300), "the first-person view did not come back");
    }
}
