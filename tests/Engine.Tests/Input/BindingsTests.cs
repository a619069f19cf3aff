/*
 * Tests how actions are bound to a keyboard or mouse button and a gamepad button, and how those
 * buttons are read from frame to frame. The binding tests start from ThreeActions, change a slot
 * with Bind, Restore or ResetToDefaults, and look at both the action changed and the ones it may
 * have displaced. The input tests drive a HeadlessHost: they queue a press or release and then
 * call RunFrame, since Input shows the change only for the frame run after it. The last test
 * checks that button names can be read back.
 */
namespace Quarry.Engine.Tests;

public class BindingsTests
{
    private static readonly InputButton W = InputButton.Of(Key.W), R = InputButton.Of(Key.R), Space = InputButton.Of(Key.Space);
    private static readonly InputButton PadA = InputButton.Of(GamepadButton.A), PadX = InputButton.Of(GamepadButton.X);

    /// <summary>
    /// Builds a new host each time, so no test sees another's bindings. MoveForward has no gamepad
    /// button on purpose: it lets a swap be tested where there is nothing to give in return.
    /// </summary>
    private static (Bindings bindings, InputAction forward, InputAction reload, InputAction jump) ThreeActions()
    {
        var bindings = new HeadlessHost().Runtime.GetSystem<Bindings>();
        return (bindings,
            bindings.Define("MoveForward", W, InputButton.None),
            bindings.Define("Reload", R, PadX),
            bindings.Define("Jump", Space, PadA));
    }

    [Fact]
    public void TakingAnotherActionsKeySwapsTheTwoAndSaysWhichActionGaveItUp()
    {
        var (bindings, _, reload, jump) = ThreeActions();
        // Reload goes from R to Space, and Jump, which had Space, is handed R in exchange.
        Rebinding done = bindings.Bind(reload, BindingSlot.Keyboard, Space);
        Assert.True(done.Accepted);
        Assert.Same(jump, done.Displaced);
        // DisplacedNow is the button the displaced action holds after the swap, not the one it
        // lost.
        Assert.Equal(R, done.DisplacedNow);
        Assert.Equal(Space, reload.Key);
        Assert.Equal(R, jump.Key);
        // After a swap no other action holds Reload's new key, so there is no sharing to report.
        Assert.Null(bindings.SharedWith(reload, BindingSlot.Keyboard));
    }

    [Fact]
    public void TheGamepadsSlotSwapsApartFromTheKeyboards()
    {
        var (bindings, forward, reload, jump) = ThreeActions();
        // Only the gamepad slots of these two actions change: MoveForward takes Jump's button,
        // while its key and Reload's button stay.
        Rebinding done = bindings.Bind(forward, BindingSlot.Gamepad, PadA);
        Assert.Same(jump, done.Displaced);
        Assert.Equal(InputButton.None, jump.Pad); // the forward action had no gamepad button to give
        Assert.Equal(PadA, forward.Pad);
        Assert.Equal(W, forward.Key);
        Assert.Equal(PadX, reload.Pad);
    }

    /// <summary>
    /// Escape and F11 are refused although they are keys; the next three belong to the wrong device
    /// for the slot. None is refused by Bind, even though an action may be defined without a
    /// gamepad button or left without one by a swap.
    /// </summary>
    public static TheoryData<string, BindingSlot, InputButton> Refused => new()
    {
        { "Escape is the back key", BindingSlot.Keyboard, InputButton.Of(Key.Escape) },
        { "F11 is the window's", BindingSlot.Keyboard, InputButton.Of(Key.F11) },
        { "a pad button in the keyboard's slot", BindingSlot.Keyboard, PadA },
        { "a key in the gamepad's slot", BindingSlot.Gamepad, W },
        { "the mouse in the gamepad's slot", BindingSlot.Gamepad, InputButton.Of(MouseButton.Left) },
        { "nothing", BindingSlot.Keyboard, InputButton.None },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AButtonThatDoesNotFitTheSlotIsRefusedAndNothingChanges(string name, BindingSlot slot, InputButton button)
    {
        var (bindings, _, reload, _) = ThreeActions();
        // Read after the three definitions, so only the refused Bind could move it. A refusal must
        // leave the version alone as well as the buttons.
        int version = bindings.Version;
        Assert.False(bindings.Bind(reload, slot, button).Accepted, name);
        Assert.Equal((R, PadX), (reload.Key, reload.Pad));
        Assert.Equal(version, bindings.Version);
    }

    [Fact]
    public void StoredBindingsThatShareAButtonAreKeptAndFound()
    {
        var (bindings, forward, reload, _) = ThreeActions();
        // Unlike Bind, Restore does not swap: W now serves both MoveForward and Reload, and
        // SharedWith finds the other one from either side. The device must still fit the slot, as
        // the last check shows.
        Assert.True(bindings.Restore(reload, BindingSlot.Keyboard, W));
        Assert.Same(reload, bindings.SharedWith(forward, BindingSlot.Keyboard));
        Assert.Same(forward, bindings.SharedWith(reload, BindingSlot.Keyboard));
        Assert.False(bindings.Restore(reload, BindingSlot.Gamepad, W)); // a key is no gamepad button
    }

    [Fact]
    public void ResetPutsEveryActionBackOnItsDefaults()
    {
        var (bindings, forward, reload, jump) = ThreeActions();
        // The first Bind also moves Jump to R, and the second takes PadX from Reload and leaves it
        // with none. All three actions are thus off their defaults, two of them partly through
        // being displaced.
        bindings.Bind(reload, BindingSlot.Keyboard, Space);
        bindings.Bind(forward, BindingSlot.Gamepad, PadX);
        bindings.ResetToDefaults();
        Assert.Equal((W, InputButton.None), (forward.Key, forward.Pad));
        Assert.Equal((R, PadX), (reload.Key, reload.Pad));
        Assert.Equal((Space, PadA), (jump.Key, jump.Pad));
    }

    [Fact]
    public void DefiningAnActionAgainGivesTheSameOneAndOtherDefaultsAreAMistake()
    {
        var (bindings, _, reload, _) = ThreeActions();
        // An action is known by its name, so parts of the game can each define it and share one
        // object. Defaults that differ for the same name throw, and so does a gamepad button given
        // as the keyboard default.
        Assert.Same(reload, bindings.Define("Reload", R, PadX));
        Assert.Throws<InvalidOperationException>(() => bindings.Define("Reload", W, PadX));
        Assert.Throws<ArgumentException>(() => bindings.Define("Kick", PadA, InputButton.None));
    }

    [Fact]
    public void AnActionIsHeldByEitherOfItsButtonsAndReleasedOnlyWhenBothAreUp()
    {
        var host = new HeadlessHost();
        InputAction jump = host.Runtime.GetSystem<Bindings>().Define("Jump", Space, PadA);
        Engine.Input input = host.Runtime.Input;
        // Hold lasts until Release, across frames. Space goes down in the first frame; in the
        // second it comes up as the pad's button goes down, and the action stays held with no
        // release; the third lets go of the last button.
        host.Hold(Key.Space);
        host.RunFrame();
        Assert.True(input.WasPressed(jump) && input.IsHeld(jump));
        host.HoldPad(GamepadButton.A);
        host.Release(Key.Space);
        host.RunFrame();
        Assert.True(input.IsHeld(jump) && !input.WasReleased(jump));
        host.ReleasePad(GamepadButton.A);
        host.RunFrame();
        Assert.True(input.WasReleased(jump) && !input.IsHeld(jump));
    }

    /// <summary>
    /// The sign of the turn picks the direction: -2 is a press of WheelDown only, and 0 presses
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(1f, true, false)]
    [InlineData(-2f, false, true)]
    [InlineData(0f, false, false)]
    public void EachTurnOfTheWheelIsAPressOfItsDirection(float notches, bool up, bool down)
    {
        var host = new HeadlessHost();
        host.Scroll(notches);
        host.RunFrame();
        Assert.Equal(up, host.Runtime.Input.WasPressed(InputButton.WheelUp));
        Assert.Equal(down, host.Runtime.Input.WasPressed(InputButton.WheelDown));
    }

    [Fact]
    public void ThePressToBindIsTheFirstButtonDownThisFrameOfAnyDevice()
    {
        var host = new HeadlessHost();
        Engine.Input input = host.Runtime.Input;
        host.RunFrame();
        Assert.False(input.TryGetPressed(out _));
        // The press belongs to its own frame only: in the next one the right mouse button must be
        // found, not the gamepad button again.
        host.PressPad(GamepadButton.Y);
        host.RunFrame();
        Assert.True(input.TryGetPressed(out InputButton pressed));
        Assert.Equal(InputButton.Of(GamepadButton.Y), pressed);
        host.Click(default, MouseButton.Right);
        host.RunFrame();
        Assert.True(input.TryGetPressed(out pressed));
        Assert.Equal(InputButton.Of(MouseButton.Right), pressed);
    }

    [Fact]
    public void EveryButtonsNameReadsBackAsThatButton()
    {
        var all = new List<InputButton> { InputButton.WheelUp, InputButton.WheelDown };
        // None and Count mark the ends of the enum and are no buttons, so both are left out. A key
        // added between them is tested without a change here, and needs a name.
        for (Key k = Key.None + 1; k < Key.Count; k++) all.Add(InputButton.Of(k));
        foreach (MouseButton m in Enum.GetValues<MouseButton>()) all.Add(InputButton.Of(m));
        for (GamepadButton g = GamepadButton.None + 1; g < GamepadButton.Count; g++) all.Add(InputButton.Of(g));
        foreach (InputButton b in all)
        {
            Assert.False(string.IsNullOrEmpty(b.Name), $"{b.Device} {b.Code} has no name");
            // The name is lowered first, so reading must ignore case, and it must give back the
            // very same button, device included.
            Assert.True(InputButton.TryParse(b.Name.ToLowerInvariant(), out InputButton back) && back == b, $"\"{b.Name}\" does not read back");
        }
        Assert.Equal(all.Count, all.Select(b => b.Name).Distinct().Count());
        // An unknown name or null gives false and does not throw, so a caller can handle a bad
        // stored name without a catch.
        Assert.False(InputButton.TryParse("Mouse Fourth", out _));
        Assert.False(InputButton.TryParse(null, out _));
    }
}
