using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The layers the player kit draws and casts on. First-person weapons stand on their own layer so a
/// second camera can draw them over the world (they never poke into a wall), and the player's capsule and
/// body stand on another so the player's own shots and the third-person camera's wall test pass through them.
/// Soft scenery (ferns, bushes, small rocks) has a layer of boxes that only the cameras keep out of: the
/// player walks through it and shots fly through it.
/// The people of the hunt look for the player on the player's layer among the ones their sight is cast
/// against; the soft scenery is among those too, so a player in the ferns is hidden from them.
/// </summary>
public static class KitLayers
{
    public const int Weapon = 8;
    public const int Player = 11;
    public const int SoftScenery = 10;
    public const string WeaponName = "FirstPersonWeapon";
    public const string PlayerName = "Player";
    public const string SoftSceneryName = "SoftScenery";

    /// <summary>What the player's shots and arrows can hit: everything but the first-person weapons, the player and the soft scenery.</summary>
    public const int BulletMask = Layers.All & ~(1 << Weapon) & ~(1 << Player) & ~(1 << SoftScenery);

    /// <summary>What the third-person and death cameras keep out of and will not look through: what shots hit, and the soft scenery.</summary>
    public const int CameraClipMask = BulletMask | (1 << SoftScenery);

    /// <summary>What a person's sight is cast against: the scenery and creatures (0), the soft scenery (10), the player (11) and layers 13 and 20.</summary>
    public const int SightMask = 1059841;

    /// <summary>Names the kit's layers once; a name some other part of the game gave them first is left alone.</summary>
    public static void Define()
    {
        if (Layers.Name(Weapon) == null) Layers.Define(Weapon, WeaponName);
        if (Layers.Name(Player) == null) Layers.Define(Player, PlayerName);
        if (Layers.Name(SoftScenery) == null) Layers.Define(SoftScenery, SoftSceneryName);
    }

    /// <summary>Soft scenery touches nothing in <paramref name="physics"/>: the player, the creatures and the fallen pass through it.</summary>
    public static void LetThroughSoftScenery(PhysicsWorld physics)
    {
        for (int layer = 0; layer < Layers.Count; layer++) physics.SetLayersCollide(SoftScenery, layer, false);
    }
}
