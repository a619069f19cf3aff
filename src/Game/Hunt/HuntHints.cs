using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Hunt;

/// <summary>
/// Short hints for a player's first hunt, one at a time under the compass: where the dinosaurs are
/// (out of sight, and which way), how to aim through the scope, to let the scope settle between shots, and
/// how to reload, each when it is of use. They show in one hunt only (the store remembers, "HintsShown"), and
/// never to a player who has already won a level.
/// </summary>
public sealed class HuntHints : Behaviour
{
    /// <summary>Seconds a hint stays up, and the quiet between two.</summary>
    public const float HintSeconds = 6f, Gap = 1.5f;

    public const string ScopeHint = "HOLD THE RIGHT MOUSE BUTTON TO LOOK THROUGH THE SCOPE";
    public const string SightsHint = "HOLD THE RIGHT MOUSE BUTTON TO AIM DOWN THE SIGHTS";
    public const string BreathHint = "BREATHE: THE SCOPE KICKS UP WITH EACH SHOT. LET IT SETTLE, THEN AIM AGAIN";
    public const string SettleHint = "LET THE AIM SETTLE BETWEEN SHOTS";
    public const string ReloadHint = "PRESS R TO RELOAD";

    public GameManager? hunt;

    /// <summary>The card the hint is written on, and its text.</summary>
    public SceneObject? card;
    public Text? text;

    private bool _decided, _showing;
    private float _until, _next;
    private bool _whereShown, _scopeShown, _breathShown, _reloadShown;
    private bool _zoomedOnce;

    /// <summary>The hint up now; null when none is.</summary>
    public string? Showing => _showing ? text?.Content : null;

    /// <summary>The first hint: the way to the targets from the player, as the compass names it.</summary>
    public static string WhereHint(string direction) => "THE DINOSAURS ARE OUT OF SIGHT TO THE " + direction + ": FOLLOW THE COMPASS AND THEIR TRACKS";

    /// <summary>The name of the compass direction of a bearing (degrees clockwise from north).</summary>
    public static string DirectionName(float bearing) =>
        DirectionNames[(int)MathF.Round(Maths.Repeat(bearing, 360f) / 45f) % 8];

    private static readonly string[] DirectionNames = { "NORTH", "NORTH-EAST", "EAST", "SOUTH-EAST", "SOUTH", "SOUTH-WEST", "WEST", "NORTH-WEST" };

    protected override void OnCreate()
    {
        hunt ??= GameManager.Instance;
        card?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (hunt?.GamePanel is not { ActiveSelf: true } || hunt.playerCharacter is not { } player) return;
        if (!_decided)
        {
            _decided = true;
            // a player who has won a level already needs no newcomer's hints
            if (Runtime.Store.GetInt(StoreKeys.HintsShown) == 1 || TrophyRecords.AnyLevelWon(Runtime.Store))
            {
                Enabled = false;
                return;
            }
            _next = Clock.Time + Gap;
        }
        float now = Clock.Time;
        WeaponBehaviour? weapon = player.weaponManager?.Current;
        if (player.zoomed) _zoomedOnce = true;
        if (_showing)
        {
            // the shot message of a kill shows where the hints do: the hint gives way to it while it lasts
            bool shotMessage = hunt.shotText is { } message && message.SceneObject.ActiveInHierarchy;
            if (card != null && card.ActiveSelf == shotMessage) card.SetActive(!shotMessage);
            if (now < _until) return;
            _showing = false;
            card?.SetActive(false);
            _next = now + Gap;
        }
        if (now < _next) return;

        if (!_whereShown)
        {
            _whereShown = true;
            if (WhereTheTargetsAre(player) is { } bearing) Show(WhereHint(DirectionName(bearing)), now);
            return;
        }
        if (weapon == null) return;
        if (!_reloadShown && !weapon.isMelee && !weapon.reloading && weapon.bulletsLeft == 0 && weapon.ammo > 0)
        {
            _reloadShown = true;
            Show(ReloadHint, now);
            return;
        }
        if (!_scopeShown && weapon.canZoom && !_zoomedOnce)
        {
            _scopeShown = true;
            Show(weapon.isSniper ? ScopeHint : SightsHint, now);
            return;
        }
        if (!_breathShown && weapon.shotsFired > 0 && !weapon.isMelee)
        {
            _breathShown = true;
            Show(weapon.isSniper ? BreathHint : SettleHint, now);
            return;
        }
        if (_whereShown && _scopeShown && _breathShown && _reloadShown) Enabled = false;
    }

    private void Show(string hint, float now)
    {
        // remembered once a hint has been read, not when the hunt begins: a hunt left at once keeps them for the next
        Runtime.Store.SetInt(StoreKeys.HintsShown, 1);
        if (text != null) text.Content = hint;
        card?.SetActive(true);
        _showing = true;
        _until = now + HintSeconds;
    }

    /// <summary>The bearing from the player to the middle of the living targets; null when none is left.</summary>
    private float? WhereTheTargetsAre(PlayerCharacter player)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        foreach (AttackingAI dino in hunt!.dinos)
        {
            if (dino == null || dino.IsDestroyed || dino.IsDead) continue;
            sum += dino.Transform.Position;
            n++;
        }
        if (n == 0) return null;
        Vector3 eye = player.mainCamera?.Transform.Position ?? player.Transform.Position;
        return Compass.Bearing(eye, sum / n);
    }
}
