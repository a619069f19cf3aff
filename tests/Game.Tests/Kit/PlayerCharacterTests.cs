/*
 * Checks the player's life and view from outside: damage down to death, the fade that leads to
 * game over, the sniper scope, the switch that turns the look off, and placement at a given spot.
 * Each test starts from a new KitWorld, which clears the static hunt state and the GameManager
 * instance, so a test that needs a hunt must install its own afterwards. Timed effects are
 * followed by running frames and reading the state between them.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class PlayerCharacterTests
{
    /// <summary>A hunt controller that counts the game overs it is asked to run.</summary>
    private sealed class CountingHunt : GameManager
    {
        public int GameOvers;

        /// <summary>
        /// As an iterator, its body runs only once something advances it, so the count shows game
        /// overs really started and not mere calls.
        /// </summary>
        public override IEnumerator GameOver()
        {
            GameOvers++;
            yield break;
        }
    }

    [Theory]
    [InlineData(100f, 99.5f, true)] // 0.5 left counts as gone
    [InlineData(100f, 99f, false)]  // exactly 1 does not
    [InlineData(100f, 100f, true)]
    [InlineData(100f, 150f, true)]
    [InlineData(12f, 10f, false)]
    [InlineData(1.5f, 0.6f, true)]
    public void DamageBelowOneHitPointTellsTheHunt(float hitPoints, float damage, bool dead)
    {
        var world = new KitWorld();
        world.Character.hitPoints = hitPoints;
        world.Character.ApplyDamage(damage);
        // Hit points are not held at zero: 150 damage on 100 leaves -50. Death depends on what
        // remains, so 1.5 less 0.6 leaves 0.9 and kills, while 12 less 10 leaves 2 and does not.
        Assert.Equal(hitPoints - damage, world.Character.hitPoints, 4);
        Assert.Equal(dead, HuntState.isPlayerDead);
    }

    [Fact]
    public void DeathFadesToBlackOverTwoSecondsThenStartsGameOverOnce()
    {
        var world = new KitWorld();
        var hunt = new SceneObject("GameManager").AddComponent<CountingHunt>();
        // This has to follow the KitWorld constructor, which sets the instance to null.
        GameManager.Instance = hunt;
        float eyeBefore = world.EyePosition.Y;

        world.Character.Die();
        world.Character.Die(); // a second call changes nothing
        world.RunSeconds(1.9f);
        Image fade = world.Character.fadeImage!;
        Assert.True(fade.SceneObject.ActiveInHierarchy);
        // Just short of the two seconds the screen is nearly black but not fully, and the hunt has
        // not yet been told.
        Assert.InRange(fade.Colour.A, 0.85f, 0.99f);
        Assert.Equal(0, hunt.GameOvers);
        Assert.True(world.EyePosition.Y < eyeBefore - 1f, "the view dropped to the ground");
        Assert.False(world.Look.Enabled);

        // Now 2.1 s have passed since death, so the fade is complete and game over has started.
        world.RunSeconds(0.2f);
        Assert.Equal(1f, fade.Colour.A);
        Assert.Equal(1, hunt.GameOvers);
        world.RunSeconds(3f);
        // Dying again long after the fade must not start a second game over.
        world.Character.Die();
        world.RunSeconds(3f);
        Assert.Equal(1, hunt.GameOvers);
    }

    [Fact]
    public void DeathWithoutAHuntJustFades()
    {
        var world = new KitWorld();
        // The instance is null here, so the fade must finish without a hunt to call.
        world.Character.Die();
        world.RunSeconds(2.5f);
        Assert.Equal(1f, world.Character.fadeImage!.Colour.A);
        Assert.True(world.Character.isDead);
    }

    [Fact]
    public void TheSniperScopeNarrowsTheViewShowsTheOverlayAndHidesTheWeapon()
    {
        var world = new KitWorld();
        WeaponBehaviour sniper = world.Equip(7);
        // Aims through the input's scripted flag, with no mouse button held.
        world.Input.scriptedZoom = true;
        world.RunSeconds(0.6f);
        Assert.True(world.Character.zoomed);
        Assert.Equal(sniper.zoomFov, world.Character.mainCamera!.FieldOfView, 1);
        Assert.True(world.Character.scopeOverlay!.ActiveSelf);
        Assert.False(world.Character.crosshair!.SceneObject.ActiveSelf);
        Assert.False(world.Character.weaponCamera!.Enabled);

        world.Input.scriptedZoom = false;
        world.RunSeconds(0.6f);
        Assert.False(world.Character.scopeOverlay.ActiveSelf);
        // Leaving the scope must undo all of it: overlay, field of view, weapon camera and
        // crosshair.
        Assert.Equal(world.Character.normalFov, world.Character.mainCamera.FieldOfView, 1);
        Assert.True(world.Character.weaponCamera.Enabled);
        Assert.True(world.Character.crosshair.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheLookSwitchTurnsTheLookOffAndFreesThePointer()
    {
        var world = new KitWorld();
        Assert.True(world.Runtime.Input.CursorCaptured);
        world.Character.LookEnabled = false;
        Assert.False(world.Runtime.Input.CursorCaptured);
        float yaw = world.Look.horizontal;
        // With the look on, 100 pixels at the default sensitivity of 2 would turn the view by 20
        // degrees.
        world.Host.MoveMouse(new System.Numerics.Vector2(100f, 0f));
        world.Host.RunFrame();
        Assert.Equal(yaw, world.Look.horizontal);
        world.Character.LookEnabled = true;
        Assert.True(world.Runtime.Input.CursorCaptured);
    }

    [Fact]
    public void PlacingThePlayerMovesTheBodyAndTheViewAtOnce()
    {
        var world = new KitWorld();
        world.RunSeconds(1f);
        world.Character.PlaceAt(new System.Numerics.Vector3(12f, 0f, -7f), Maths.Euler(0f, -90f, 0f));
        world.Host.RunFrame();
        // Compares the angles as a difference around the circle, so a yaw kept as 270 would match
        // -90 too.
        Assert.Equal(0f, Maths.DeltaAngle(world.Look.horizontal, -90f), 3);
        Assert.True(world.Look.Transform.Forward.X < -0.99f);
        // Only one frame has run since the placement, so an eye that glided to its new place would
        // still be too far off.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(12f, PlayerRig.EyeHeight, -7f), world.EyePosition) < 0.02f);
    }
}
