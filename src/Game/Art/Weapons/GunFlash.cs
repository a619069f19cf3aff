using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The flash at a gun's muzzle, the player's guns' and the people's rifles' alike: the star of blades, unlit
/// so that it shines in any light, hidden until a shot shows it for a moment.
/// </summary>
public static class GunFlash
{
    private static readonly Material FlashMaterial = new(Colour.White) { Name = "Muzzle flash", Lit = false };

    /// <summary>Puts a hidden flash on <paramref name="parent"/>'s layer, <paramref name="size"/> times its mesh's size, at <paramref name="at"/> in the parent's space.</summary>
    public static SceneObject Add(SceneObject parent, Vector3 at, float size)
    {
        var flash = new SceneObject("Muzzle Flash", parent) { Layer = parent.Layer };
        flash.Transform.LocalPosition = at;
        flash.Transform.LocalScale = new Vector3(size);
        var r = flash.AddComponent<MeshRenderer>();
        r.Mesh = WeaponModels.MuzzleFlash;
        r.Material = FlashMaterial;
        flash.SetActive(false);
        return flash;
    }
}
