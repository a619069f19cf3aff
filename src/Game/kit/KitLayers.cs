using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The layers the player kit draws and casts on. First-person weapons stand on their own layer so a
/// second camera can draw them over the world (they never poke into a wall), and the player's capsule and
/// body stand on another so the player's own shots and the third-person camera's wall test pass through them.
/// The people of the hunt look for the player on that layer among the ones their sight is cast against.
/// </summary>
public static class KitLayers
{
    public const int Weapon = 8;
    public const int Player = 11;
    public const string WeaponName = "FirstPersonWeapon";
    public const string PlayerName = "Player";

    /// <summary>What the player's shots and arrows can hit: everything but the first-person weapons and the player.</summary>
    public const int BulletMask = Layers.All & ~(1 << Weapon) & ~(1 << Player);

    /// <summary>What a person's sight is cast against: the scenery and creatures (0), the player (11) and layers 10, 13 and 20.</summary>
    public const int SightMask = 1059841;

    /// <summary>Names the kit's layers once; a name some other part of the game gave them first is left alone.</summary>
    public static void Define()
    {
        if (Layers.Name(Weapon) == null) Layers.Define(Weapon, WeaponName);
        if (Layers.Name(Player) == null) Layers.Define(Player, PlayerName);
    }
}
