using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Language;

namespace Quarry.Game.Hunt;

/// <summary>
/// Short hints for a player's first hunt, one at a time under the compass: where the dinosaurs are
/// (out of sight, and which way), how to aim through the scope, to let the scope settle between shots, and
/// how to reload, each when it is of use. They show in one hunt only (the store remembers, "HintsShown"), and
/// never to a player who has already won a level. A hint that says what to press names the key the player has
/// bound to it (and the pad's button with a gamepad in hand), written again if the binding changes while it is up;
/// one for an action bound to nothing is not shown.
/// </summary>
public sealed class HuntHints : Behaviour
{
    /// <summary>Seconds a hint stays up, and the quiet between two.</summary>
    public const float HintSeconds = 6f, Gap = 1.5f;

    /// <summary>The string tables' keys of the hints.</summary>
    public const string ScopeHint = "hints.scope", SightsHint = "hints.sights", BreathHint = "hints.breath",
        SettleHint = "hints.settle", ReloadHint = "hints.reload", WhereHint = "hints.where";

    public GameManager? hunt;

    /// <summary>The card the hint is written on, and its text.</summary>
    public SceneObject? card;
    public Text? text;

    private bool _decided, _showing;
    private float _until, _next;
    private bool _whereShown, _scopeShown, _breathShown, _reloadShown;
    private bool _zoomedOnce;

    // the hint up now and, for the first, the key of the direction it names, or the action whose buttons it
    // names: written again if the language, the bindings or the gamepad in hand change
    private string _hintKey = "";
    private string? _directionKey, _action;
    private ButtonNamesWatch _names;

    /// <summary>The hint up now; null when none is.</summary>
    public string? Showing => _showing ? text?.Content : null;

    /// <summary>The string tables' key of the name of the compass direction of a bearing (degrees clockwise from north).</summary>
    public static string DirectionKey(float bearing) =>
        DirectionKeys[(int)MathF.Round(Maths.Repeat(bearing, 360f) / 45f) % 8];

    private static readonly string[] DirectionKeys =
        { "hints.direction.0", "hints.direction.1", "hints.direction.2", "hints.direction.3", "hints.direction.4", "hints.direction.5", "hints.direction.6", "hints.direction.7" };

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
            if (_names.Changed(KitActions.For(Runtime), GameStrings.For(Runtime), Input.GamepadConnected)) Write();
            if (now < _until) return;
            _showing = false;
            card?.SetActive(false);
            _next = now + Gap;
        }
        if (now < _next) return;

        if (!_whereShown)
        {
            _whereShown = true;
            if (WhereTheTargetsAre(player) is { } bearing) Show(WhereHint, now, DirectionKey(bearing));
            return;
        }
        if (weapon == null) return;
        if (!_reloadShown && !weapon.isMelee && !weapon.reloading && weapon.bulletsLeft == 0 && weapon.ammo > 0)
        {
            _reloadShown = true;
            ShowKeyHint(ReloadHint, KitActions.Reload, now);
            return;
        }
        if (!_scopeShown && weapon.canZoom && !_zoomedOnce)
        {
            _scopeShown = true;
            ShowKeyHint(weapon.isSniper ? ScopeHint : SightsHint, KitActions.Aim, now);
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

    /// <summary>Shows a hint that says to press the buttons of <paramref name="action"/>, unless nothing is bound to it.</summary>
    private void ShowKeyHint(string hintKey, string action, float now)
    {
        if (KitActions.For(Runtime).Find(action) is not { } bound || (bound.Key.IsNone && bound.Pad.IsNone)) return;
        Show(hintKey, now, action: action);
    }

    private void Show(string hintKey, float now, string? directionKey = null, string? action = null)
    {
        // remembered once a hint has been read, not when the hunt begins: a hunt left at once keeps them for the next
        Runtime.Store.SetInt(StoreKeys.HintsShown, 1);
        _hintKey = hintKey;
        _directionKey = directionKey;
        _action = action;
        // written now with the names of now: only a later change of them writes it again
        _names.Changed(KitActions.For(Runtime), GameStrings.For(Runtime), Input.GamepadConnected);
        Write();
        card?.SetActive(true);
        _showing = true;
        _until = now + HintSeconds;
    }

    /// <summary>Writes the hint up now in the language read now, naming the buttons bound now.</summary>
    private void Write()
    {
        if (text == null) return;
        Strings strings = GameStrings.For(Runtime);
        if (_directionKey != null) text.Content = strings.Format(_hintKey, strings.Get(_directionKey));
        else if (_action != null && KitActions.For(Runtime).Find(_action) is { } action)
            text.Content = strings.Format(_hintKey, GameStrings.HintButtons(strings, action, Input.GamepadConnected));
        else text.Key = _hintKey;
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
