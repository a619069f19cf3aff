using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The hints that say what to press name the keys the player has bound, not the default ones: the first hunt's
/// reload and scope hints and the hint under the pause button, over the default binding (the tables' own
/// wording), another key, a mouse button, no key but a pad button, and a gamepad in hand; a binding changed
/// while a hint is up is named at once.
/// </summary>
[Collection(HuntCollection.Name)]
public sealed class KeyHintTests
{
    /// <summary>How the test binds the hint's action before the hint comes: a key or mouse button, none, and whether a gamepad is in hand.</summary>
    public sealed record Binding(string Says, InputButton? Key = null, bool NoKey = false, bool PadInHand = false)
    {
        public override string ToString() => Says;

        public void Apply(HeadlessHost host, string action)
        {
            Bindings bindings = KitActions.For(host.Runtime);
            InputAction bound = bindings.Find(action)!;
            if (NoKey) Assert.True(bindings.Restore(bound, BindingSlot.Keyboard, InputButton.None));
            else if (Key is { } key) Assert.True(bindings.Bind(bound, BindingSlot.Keyboard, key).Accepted);
            if (PadInHand) host.SetPadAxis(GamepadAxis.LeftX, 0f);
        }
    }

    private static readonly Binding Default = new("the default");

    public static TheoryData<string, Binding, string> Hints => new()
    {
        { "reload", Default, "PRESS R TO RELOAD" },
        { "reload", new("another key", InputButton.Of(Quarry.Engine.Key.G)), "PRESS G TO RELOAD" },
        { "reload", new("a mouse button", InputButton.Of(MouseButton.Middle)), "PRESS THE MIDDLE MOUSE BUTTON TO RELOAD" },
        { "reload", new("no key, the pad's button", NoKey: true), "PRESS PAD X TO RELOAD" },
        { "reload", new("a gamepad in hand", PadInHand: true), "PRESS R / PAD X TO RELOAD" },
        { "scope", Default, "HOLD THE RIGHT MOUSE BUTTON TO LOOK THROUGH THE SCOPE" },
        { "scope", new("another key", InputButton.Of(Quarry.Engine.Key.Z)), "HOLD Z TO LOOK THROUGH THE SCOPE" },
        { "sights", Default, "HOLD THE RIGHT MOUSE BUTTON TO AIM DOWN THE SIGHTS" },
        { "sights", new("a two-word key", InputButton.Of(Quarry.Engine.Key.LeftControl)), "HOLD LEFT CTRL TO AIM DOWN THE SIGHTS" },
        { "pause", Default, "HOLD LEFT ALT" },
        { "pause", new("another key", InputButton.Of(Quarry.Engine.Key.Tab)), "HOLD TAB" },
        { "pause", new("a mouse button", InputButton.Of(MouseButton.Middle)), "HOLD THE MIDDLE MOUSE BUTTON" },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void A_hint_names_the_keys_bound_now(string hint, Binding binding, string shown)
    {
        if (hint == "pause")
        {
            var host = new HeadlessHost();
            binding.Apply(host, KitActions.FreePointer);
            Text pauseKey = PauseHint(host);
            Assert.Equal(shown, pauseKey.Content);
            return;
        }
        using var hunt = new HuntFixture([new TestLevel()]);
        binding.Apply(hunt.Host, hint == "reload" ? KitActions.Reload : KitActions.Aim);
        HuntHints hints = FirstHunt(hunt, hint);
        Assert.True(hunt.Host.RunUntil(() => hints.Showing != null, 60 * 5), "no hint came");
        Assert.Equal(shown, hints.Showing);
    }

    [Fact]
    public void A_binding_changed_while_the_hint_is_up_is_named_at_once()
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        HuntHints hints = FirstHunt(hunt, "reload");
        Assert.True(hunt.Host.RunUntil(() => hints.Showing != null, 60 * 5), "no hint came");
        Assert.Equal("PRESS R TO RELOAD", hints.Showing);
        Text pauseKey = PauseHint(hunt.Host);
        Assert.Equal("HOLD LEFT ALT", pauseKey.Content);

        Bindings bindings = KitActions.For(hunt.Runtime);
        bindings.Bind(bindings.Find(KitActions.Reload)!, BindingSlot.Keyboard, InputButton.Of(Key.T));
        bindings.Bind(bindings.Find(KitActions.FreePointer)!, BindingSlot.Keyboard, InputButton.Of(Key.RightAlt));
        hunt.Host.RunFrame();
        Assert.Equal("PRESS T TO RELOAD", hints.Showing);
        Assert.Equal("HOLD RIGHT ALT", pauseKey.Content);

        bindings.ResetToDefaults();
        hunt.Host.RunFrame();
        Assert.Equal("PRESS R TO RELOAD", hints.Showing);
        Assert.Equal("HOLD LEFT ALT", pauseKey.Content);
    }

    [Fact]
    public void A_hint_for_an_action_bound_to_nothing_is_not_shown()
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        Bindings bindings = KitActions.For(hunt.Runtime);
        InputAction reload = bindings.Find(KitActions.Reload)!;
        bindings.Restore(reload, BindingSlot.Keyboard, InputButton.None);
        bindings.Restore(reload, BindingSlot.Gamepad, InputButton.None);
        HuntHints hints = FirstHunt(hunt, "reload");
        // the next hint of use comes instead: the scope's
        Assert.True(hunt.Host.RunUntil(() => hints.Showing != null, 60 * 5), "no hint came");
        Assert.Equal("HOLD THE RIGHT MOUSE BUTTON TO LOOK THROUGH THE SCOPE", hints.Showing);
    }

    /// <summary>
    /// A first hunt's hints, on its HUD, with the weapon in hand set up so that <paramref name="hint"/> is the
    /// first of use: an empty magazine for the reload's, the sniper's scope, another weapon's sights.
    /// </summary>
    private static HuntHints FirstHunt(HuntFixture hunt, string hint)
    {
        GameStrings.For(hunt.Runtime).Language = GameStrings.English;
        Assert.True(hunt.StartHunt());
        WeaponBehaviour weapon = hunt.Player.weaponManager!.Current!;
        weapon.isMelee = false;
        weapon.canZoom = true;
        weapon.isSniper = hint != "sights";
        weapon.ammo = 30;
        weapon.bulletsLeft = hint == "reload" ? 0 : 5;
        GameManager gm = hunt.Gm;
        Image card = InterfaceBuilder.Image(gm.GamePanel!, "Hint Card", Colour.Black);
        var hints = gm.GamePanel!.AddComponent<HuntHints>();
        hints.hunt = gm;
        hints.card = card.SceneObject;
        hints.text = InterfaceBuilder.Text(card.SceneObject, "Hint", "", 30f);
        return hints;
    }

    /// <summary>The hunt's HUD with the hint under its pause button, as its first frame writes it.</summary>
    private static Text PauseHint(HeadlessHost host)
    {
        GameStrings.For(host.Runtime).Language = GameStrings.English;
        HuntInterface hud = HuntInterface.Build("TEST HUNT");
        hud.GamePanel.SetActive(true);
        host.RunFrame();
        return hud.GamePanel.Transform.Find("Pause Button/Pause Key")!.SceneObject.GetComponent<Text>()!;
    }
}
