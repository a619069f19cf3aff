using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>Builds the player as the hunt scenes and the firing range place it: the body, the eye camera and the weapons.</summary>
public static class PlayerRig
{
    /// <summary>
    /// Makes the player's root object (tagged "Player") at <paramref name="position"/>, with its player
    /// component, its eye camera (tagged "MainCamera") and its weapons.
    /// </summary>
    public static SceneObject Build(Vector3 position, Quaternion rotation)
    {
        var root = new SceneObject("Player") { Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, rotation);
        root.AddComponent<PlayerCharacter>();
        var eye = new SceneObject("Main Camera", root) { Tag = Camera.MainCameraTag };
        eye.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        eye.AddComponent<Camera>();
        var weapon = new SceneObject("Weapon", eye);
        weapon.AddComponent<WeaponBehaviour>();
        return root;
    }
}
