/*
 * Build lays out the screen once and returns the RangeHud, which is then fed in two ways. Targets
 * push their hits in through ShowHit, which counts them, rewrites the score and starts the hit
 * marker's timer. Weapon, rounds, reload and pointer state are pulled from the player and the
 * input in OnUpdate, which compares them with the last values shown before touching a text. The
 * widget fields may be null, and each use checks for that.
 */
using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Kit;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// The firing range's screen: the controls, the weapon in hand with its rounds and a reload bar, the hits
/// and the last score, and a hit marker round the crosshair when a shot strikes a target. Texts change only
/// when what they show does.
/// </summary>
public sealed class RangeHud : Behaviour
{
    public const string HelpText =
        "WASD move · Shift sprint · Space jump · C crouch · Q/E lean\n" +
        "Left fire · Right aim / scope · R reload · 1–9, wheel: weapons\n" +
        "V third person (hold: orbit) · Esc frees the pointer";

    public PlayerCharacter? player;
    public Text? weaponText, ammoText, scoreText, pointerText;
    public Image? reloadBar, hitMarker;

    private int _hits, _score;
    /// <summary>
    /// Seconds the hit marker has left; it counts down in OnUpdate.
    /// </summary>
    private float _marker;
    private WeaponBehaviour? _shownWeapon;
    /// <summary>
    /// -1 stands for nothing shown yet. No real count equals it, so the next comparison writes the
    /// text.
    /// </summary>
    private int _shownLeft = -1, _shownReserve = -1;

    public static RangeHud Build(PlayerCharacter player)
    {
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Range HUD");
        SceneObject root = canvas.SceneObject;
        var hud = root.AddComponent<RangeHud>();
        hud.player = player;

        Image helpCard = InterfaceBuilder.Image(root, "Help Card", new Colour(0.02f, 0.05f, 0.03f, 0.55f));
        helpCard.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(28f, 24f), new Vector2(760f, 132f));
        helpCard.CatchesPointer = false;
        Text help = InterfaceBuilder.Text(helpCard.SceneObject, "Help", HelpText, 25f);
        help.Rect.Stretch(18f, 12f, 12f, 8f);
        help.Colour = new Colour(0.92f, 0.94f, 0.88f);

        Image weaponCard = InterfaceBuilder.Image(root, "Weapon Card", new Colour(0.02f, 0.05f, 0.03f, 0.5f));
        weaponCard.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(340f, 118f));
        weaponCard.CatchesPointer = false;
        hud.weaponText = InterfaceBuilder.Text(weaponCard.SceneObject, "Weapon", "", 32f);
        hud.weaponText.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 10f), new Vector2(300f, 42f));
        hud.weaponText.Colour = new Colour(1f, 0.86f, 0.4f);
        hud.ammoText = InterfaceBuilder.Text(weaponCard.SceneObject, "Ammo", "", 42f);
        hud.ammoText.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 50f), new Vector2(300f, 52f));
        hud.ammoText.Effect = TextEffect.Shadow;
        hud.reloadBar = InterfaceBuilder.Image(weaponCard.SceneObject, "Reload", new Colour(0.95f, 0.68f, 0.16f, 0.95f));
        hud.reloadBar.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -10f), new Vector2(300f, 8f));
        hud.reloadBar.Fill = FillMode.Horizontal;
        hud.reloadBar.CatchesPointer = false;

        hud.scoreText = InterfaceBuilder.Text(root, "Score", "", 32f, HorizontalAlign.Right);
        hud.scoreText.Rect.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 30f), new Vector2(800f, 46f));
        hud.scoreText.Effect = TextEffect.Shadow;

        hud.pointerText = InterfaceBuilder.Text(root, "Pointer", "Click to return to the range", 40f, HorizontalAlign.Centre, VerticalAlign.Middle);
        hud.pointerText.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 60f));
        hud.pointerText.Effect = TextEffect.Outline;

        hud.hitMarker = InterfaceBuilder.Image(root, "Hit Marker", Colour.White, HudPictures.HitMarker);
        hud.hitMarker.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(56f, 56f));
        hud.hitMarker.CatchesPointer = false;
        // Hidden until ShowHit switches it on.
        hud.hitMarker.SceneObject.SetActive(false);
        // Without a ring this writes the opening line, so the score is not blank before the first
        // hit.
        hud.ShowScore(0f);
        return hud;
    }

    /// <summary>A target was struck: in ring <paramref name="ring"/> (0 off the rings), from <paramref name="distance"/> metres.</summary>
    public void ShowHit(int ring, float distance, bool byArrow)
    {
        // Ring 0 still counts as a hit but adds nothing to the score.
        _hits++;
        _score += ring;
        // Set, not added to, so a new hit restarts the time. Arrows keep the marker up nearly
        // twice as long.
        _marker = byArrow ? 0.3f : 0.16f;
        if (hitMarker != null)
        {
            hitMarker.Colour = ring >= 9 ? new Colour(1f, 0.3f, 0.2f) : Colour.White;
            hitMarker.SceneObject.SetActive(true);
        }
        ShowScore(distance, ring);
    }

    /// <summary>
    /// A negative ring means no hit so far and gives the fixed text. A third hit in ring 8 from
    /// 20.04 m that brings the score to 25 reads: Hits 3 · score 25 · last 8 at 20.0 m. The
    /// invariant culture keeps the decimal point whatever the system's language.
    /// </summary>
    private void ShowScore(float distance, int ring = -1)
    {
        if (scoreText == null) return;
        scoreText.Content = ring < 0
            ? "Hits 0 · score 0"
            : string.Create(CultureInfo.InvariantCulture, $"Hits {_hits} · score {_score} · last {ring} at {distance:0.0} m");
    }

    protected override void OnUpdate()
    {
        if (_marker > 0f)
        {
            // Unscaled time, so slowing or stopping the game clock does not hold the marker on
            // screen.
            _marker -= Clock.UnscaledDeltaTime;
            if (_marker <= 0f) hitMarker?.SceneObject.SetActive(false);
        }
        // The prompt shows only while the pointer is free and a living player exists; a null
        // player hides it.
        pointerText?.SceneObject.SetActive(!Input.CursorCaptured && player is { isDead: false });
        WeaponBehaviour? w = player?.weaponManager?.Current;
        // Comes after the marker and the prompt, so both keep working with no weapon in hand. The
        // weapon card then keeps its last contents.
        if (w == null) return;
        if (w != _shownWeapon && weaponText != null)
        {
            _shownWeapon = w;
            weaponText.Content = w.weaponName;
            // Forces the rounds to be written again. Going from a gun to a melee weapon with equal
            // counts would otherwise leave the gun's numbers up instead of the dash.
            _shownLeft = _shownReserve = -1;
        }
        if ((w.bulletsLeft != _shownLeft || w.ammo != _shownReserve) && ammoText != null)
        {
            _shownLeft = w.bulletsLeft;
            _shownReserve = w.ammo;
            ammoText.Content = w.isMelee ? "—" : string.Create(CultureInfo.InvariantCulture, $"{w.bulletsLeft} / {w.ammo}");
        }
        if (reloadBar != null)
        {
            reloadBar.SceneObject.SetActive(w.reloading);
            // Fills as the reload runs: 0.5 s left of 2 s gives 0.75. The lower limit of 0.01
            // prevents a division by zero for a weapon with no reload time.
            if (w.reloading) reloadBar.FillAmount = 1f - w.ReloadRemaining / MathF.Max(0.01f, w.reloadTime);
        }
    }
}
