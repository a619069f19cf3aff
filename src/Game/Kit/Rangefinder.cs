using Quarry.Engine;
using Quarry.Game.Language;

namespace Quarry.Game.Kit;

/// <summary>
/// The scope's rangefinder: while the player looks through the scope, the distance in metres to whatever
/// the crosshair rests on (as far as the weapon reaches; "---" beyond it), and a mark when a shot from here
/// would be the bullet camera's, as the weapon itself decides it.
/// </summary>
public sealed class Rangefinder : Behaviour
{
    /// <summary>The string tables' keys of the line for nothing in range and of the bullet camera's mark.</summary>
    public const string NothingInRangeKey = "rangefinder.none", BulletCameraMarkKey = "rangefinder.bullet.cam";

    public PlayerCharacter? player;

    /// <summary>The distance's line, and the bullet camera's mark (shown only when a shot would start it).</summary>
    public Text? range;
    public SceneObject? bulletCameraMark;

    // the lines for whole metres, made once a language: the distance changes every frame the view moves
    private const int MetresKept = 1000;
    private readonly string?[] _lines = new string?[MetresKept + 1];
    private Strings? _strings;
    private int _linesIn = -1;

    /// <summary>The metres shown now; null when nothing is in range.</summary>
    public int? Metres { get; private set; }

    /// <summary>Whether the bullet camera's mark shows now.</summary>
    public bool MarksBulletCamera => bulletCameraMark is { ActiveSelf: true };

    /// <summary>The line for <paramref name="metres"/> in the language read now: "126 m".</summary>
    public string Line(int metres)
    {
        Strings strings = Tables();
        if (metres < 0 || metres > MetresKept) return strings.Format("rangefinder.metres", metres);
        return _lines[metres] ??= strings.Format("rangefinder.metres", metres);
    }

    private Strings Tables()
    {
        _strings ??= GameStrings.For(Runtime);
        if (_strings.Version != _linesIn)
        {
            _linesIn = _strings.Version;
            Array.Clear(_lines);
        }
        return _strings;
    }

    // the tables are added the first time they are asked for: the readout's keyed texts read them
    protected override void OnCreate() => _strings = GameStrings.For(Runtime);

    protected override void OnUpdate()
    {
        WeaponBehaviour? weapon = player?.weaponManager?.Current;
        Camera? eye = player?.mainCamera;
        if (weapon == null || eye == null) return;
        Transform t = eye.Transform;
        Metres = Runtime.GetSystem<PhysicsWorld>().Raycast(t.Position, t.Forward, weapon.range, weapon.bulletLayers, out Hit hit)
            ? (int)MathF.Round(hit.Distance)
            : null;
        if (range != null)
        {
            if (Metres is { } m) range.Content = Line(m);
            else if (range.Key != NothingInRangeKey) range.Key = NothingInRangeKey;
        }
        bool mark = weapon.ShotWouldStartBulletCamera;
        if (bulletCameraMark != null && bulletCameraMark.ActiveSelf != mark) bulletCameraMark.SetActive(mark);
    }
}
