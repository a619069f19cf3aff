using System.Globalization;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The scope's rangefinder: while the player looks through the scope, the distance in metres to whatever
/// the crosshair rests on (as far as the weapon reaches; "---" beyond it), and a mark when a shot from here
/// would be the bullet camera's, as the weapon itself decides it.
/// </summary>
public sealed class Rangefinder : Behaviour
{
    public const string NothingInRange = "---";
    public const string BulletCameraMark = "BULLET CAM";

    public PlayerCharacter? player;

    /// <summary>The distance's line, and the bullet camera's mark (shown only when a shot would start it).</summary>
    public Text? range;
    public SceneObject? bulletCameraMark;

    // the lines for whole metres, made once: the distance changes every frame the view moves
    private const int MetresKept = 1000;
    private static readonly string?[] Lines = new string?[MetresKept + 1];

    /// <summary>The metres shown now; null when nothing is in range.</summary>
    public int? Metres { get; private set; }

    /// <summary>Whether the bullet camera's mark shows now.</summary>
    public bool MarksBulletCamera => bulletCameraMark is { ActiveSelf: true };

    /// <summary>The line for <paramref name="metres"/>: "126 m".</summary>
    public static string Line(int metres)
    {
        if (metres < 0 || metres > MetresKept) return metres.ToString(CultureInfo.InvariantCulture) + " m";
        return Lines[metres] ??= metres.ToString(CultureInfo.InvariantCulture) + " m";
    }

    protected override void OnUpdate()
    {
        WeaponBehaviour? weapon = player?.weaponManager?.Current;
        Camera? eye = player?.mainCamera;
        if (weapon == null || eye == null) return;
        Transform t = eye.Transform;
        Metres = Runtime.GetSystem<PhysicsWorld>().Raycast(t.Position, t.Forward, weapon.range, weapon.bulletLayers, out Hit hit)
            ? (int)MathF.Round(hit.Distance)
            : null;
        if (range != null) range.Content = Metres is { } m ? Line(m) : NothingInRange;
        bool mark = weapon.ShotWouldStartBulletCamera;
        if (bulletCameraMark != null && bulletCameraMark.ActiveSelf != mark) bulletCameraMark.SetActive(mark);
    }
}
