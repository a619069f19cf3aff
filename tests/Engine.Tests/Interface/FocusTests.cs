/*
 * Drives the interface's focus with simulated keys and gamepad input and checks which control
 * scene.Ui.Focused reports. While no focus shows, the first key only makes it appear; later arrows
 * move it and Enter or the A button presses the focused control. Most tests therefore spend one
 * press on showing the focus before the press they are about. Menu builds the common layout, and
 * Press and PressPad run the frames that a key or button needs; ChoiceTests uses Press too.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

/// <summary>The keyboard's and the gamepad's way through the interface.</summary>
public class FocusTests
{
    /// <summary>Three buttons: Play and Options side by side, Quit below Play.</summary>
    private static (UiScene scene, Button play, Button options, Button quit) Menu()
    {
        var scene = new UiScene();
        Button play = scene.ButtonAt("Play", 100, 100);
        Button options = scene.ButtonAt("Options", 400, 100);
        Button quit = scene.ButtonAt("Quit", 100, 300);
        scene.Frame();
        return (scene, play, options, quit);
    }

    /// <summary>A key pressed and let go: two frames, as a quick press takes.</summary>
    internal static void Press(UiScene scene, Key key)
    {
        scene.Host.Press(key);
        scene.Host.RunFrames(2);
    }

    /// <summary>
    /// The gamepad's counterpart of Press. The two frames let the press and the release both be
    /// seen, so a following press of the same button counts as a new one.
    /// </summary>
    internal static void PressPad(UiScene scene, GamepadButton button)
    {
        scene.Host.PressPad(button);
        scene.Host.RunFrames(2);
    }

    [Fact]
    public void TheFirstKeyShowsTheFocusOnTheFirstControlAndTheArrowsThenMoveItToTheNearestThatWay()
    {
        var (scene, play, options, quit) = Menu();
        Assert.Null(scene.Ui.Focused);
        Press(scene, Key.Right);
        Assert.Same(play, scene.Ui.Focused);
        Assert.True(play.IsFocused);
        Press(scene, Key.Right);
        Assert.Same(options, scene.Ui.Focused);
        Assert.False(play.IsFocused);
        Press(scene, Key.Right); // nothing further right: the focus stays
        Assert.Same(options, scene.Ui.Focused);
        Press(scene, Key.Down);  // Quit is below, though not straight below
        Assert.Same(quit, scene.Ui.Focused);
        Press(scene, Key.Up);    // straight above Quit is Play, nearer in line than Options
        Assert.Same(play, scene.Ui.Focused);
    }

    [Theory]
    [InlineData(Key.F11)]
    [InlineData(Key.F8)]
    public void AFunctionKeyDoesNotShowTheFocusAndAnyOtherKeyDoes(Key function)
    {
        var (scene, play, _, _) = Menu();
        Press(scene, function);
        Assert.Null(scene.Ui.Focused);
        Press(scene, Key.W);
        Assert.Same(play, scene.Ui.Focused);
    }

    [Fact]
    public void TheFocusComesToAPanelOnTheControlThatAsksForIt()
    {
        var (scene, _, _, quit) = Menu();
        // Play was added first and would otherwise get the focus, as it does in the other tests.
        quit.FocusFirst = true;
        Press(scene, Key.Up);
        Assert.Same(quit, scene.Ui.Focused);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonOnceTheFocusShows()
    {
        var (scene, play, _, _) = Menu();
        int clicks = 0;
        play.Clicked.Add(() => clicks++);
        Press(scene, Key.Enter); // shows the focus only
        Assert.Equal(0, clicks);
        Press(scene, Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheMouseHidesTheFocusAndTheNextKeyBringsItBackWhereItWas()
    {
        var (scene, _, options, _) = Menu();
        Press(scene, Key.Right);
        Press(scene, Key.Right);
        // Moving the mouse hides the focus but does not forget it; Options must still be the
        // remembered control.
        scene.Host.MoveMouse(new Vector2(30, 0));
        scene.Frame();
        Assert.Null(scene.Ui.Focused);
        Assert.False(options.IsFocused);
        Press(scene, Key.Down); // shows it again, where it was, without moving it
        Assert.Same(options, scene.Ui.Focused);
    }

    [Fact]
    public void APanelLaidOverTheMenuKeepsTheFocusToItselfUntilItCloses()
    {
        var (scene, play, options, _) = Menu();
        Press(scene, Key.Right);
        // Covers the whole 1920 × 1080 interface, so the three menu buttons are all hidden beneath
        // it. Yes and No are its children and lie above it.
        Image cover = scene.Box("Question", 0, 0, 1920, 1080, colour: new Colour(0f, 0f, 0f, 0.6f));
        Button yes = scene.ButtonAt("Yes", 700, 500, parent: cover.SceneObject);
        Button no = scene.ButtonAt("No", 1000, 500, parent: cover.SceneObject);
        scene.Frame();
        Assert.Same(yes, scene.Ui.Focused); // Play went under the cover
        Press(scene, Key.Right);
        Assert.Same(no, scene.Ui.Focused);
        // More presses than there are buttons, and Play lies up and to the left of Yes, so a focus
        // able to leave the panel would end up on the menu.
        for (int i = 0; i < 4; i++) Press(scene, Key.Left);
        Press(scene, Key.Up);
        Assert.Same(yes, scene.Ui.Focused);
        cover.SceneObject.SetActive(false);
        scene.Frame();
        scene.Frame();
        // The focus goes back to the control that had it before the panel opened, not to a
        // neighbour.
        Assert.Same(play, scene.Ui.Focused);
        Assert.NotSame(options, scene.Ui.Focused);
    }

    [Fact]
    public void TheFocusRunsDownAScrollViewAndTheViewFollowsIt()
    {
        var scene = new UiScene();
        // ten rows of 100 in a view 300 high: three show at a time
        ScrollView view = InterfaceBuilder.ScrollView(scene.Root, "List", new Vector2(576, 1000));
        view.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(600, 300));
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++) rows.Add(scene.ButtonAt($"Row {i}", 0, i * 100, 576, 100, view.Content!.SceneObject));
        scene.Frame();
        Press(scene, Key.Down);
        Assert.Same(rows[0], scene.Ui.Focused);
        // The press before this showed the focus on row 0, so nine more reach row 9.
        for (int i = 1; i < 10; i++) Press(scene, Key.Down);
        Assert.Same(rows[9], scene.Ui.Focused);
        // Position.Y runs from 0 to 1 over the hidden length: 1 means that the 1000 high content
        // has moved up by 700, which leaves its last 300 in view.
        Assert.Equal(1f, view.Position.Y, 3);
        UiRect shown = view.Viewport!.Area;
        // Checks the row's own area as well, with a small margin for rounding, because the
        // position alone does not show that the row lies inside the viewport.
        Assert.True(rows[9].Rect.Area.Y >= shown.Y - 0.01f && rows[9].Rect.Area.Bottom <= shown.Bottom + 0.01f, "the last row is not in view");
        Press(scene, Key.Up);
        Assert.Same(rows[8], scene.Ui.Focused);
    }

    [Fact]
    public void AFocusedSliderTakesTheArrowsAlongItAndLetsTheOthersMoveTheFocus()
    {
        var scene = new UiScene();
        Slider volume = InterfaceBuilder.Slider(scene.Root, "Volume", 0f, 1f, 0.5f);
        volume.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(480, 40));
        Button back = scene.ButtonAt("Back", 100, 300);
        scene.Frame();
        // Only shows the focus, on the slider because it was added first; the value stays at 0.5.
        Press(scene, Key.Down);
        Assert.Same(volume, scene.Ui.Focused);
        Press(scene, Key.Right);
        Press(scene, Key.Right);
        // An arrow moves the value by 0.05, a twentieth of the range: two to the right give 0.6,
        // and one back gives 0.55.
        Assert.Equal(0.6f, volume.Value, 4);
        Press(scene, Key.Left);
        Assert.Equal(0.55f, volume.Value, 4);
        // Down runs across the slider, so it leaves the value alone and moves the focus on.
        Press(scene, Key.Down);
        Assert.Same(back, scene.Ui.Focused);
    }

    [Fact]
    public void AHeldArrowStepsAtOnceThenAfterTheDelayThenAtTheRepeatRate()
    {
        var scene = new UiScene();
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++) rows.Add(scene.ButtonAt($"Row {i}", 100, 20 + i * 100, 300, 90));
        scene.Frame();
        Press(scene, Key.Enter); // shows the focus on the first row
        scene.Host.Hold(Key.Down);
        scene.Frame();
        // The first step comes in the frame of the press, with no delay.
        Assert.Same(rows[1], scene.Ui.Focused);
        // at 60 frames a second: the next step after 0.45 s, then one every 0.12 s
        scene.Host.RunFrames(26);
        // 26 frames are about 0.43 s, just short of the delay. Two more make about 0.47 s and
        // bring the second step.
        Assert.Same(rows[1], scene.Ui.Focused);
        scene.Host.RunFrames(2);
        Assert.Same(rows[2], scene.Ui.Focused);
        // Eight frames are about 0.13 s, enough for one repeat but not for two.
        scene.Host.RunFrames(8);
        Assert.Same(rows[3], scene.Ui.Focused);
        scene.Host.Release(Key.Down);
        // Half a second would bring several more steps if the key still counted as held.
        scene.Host.RunFrames(30);
        Assert.Same(rows[3], scene.Ui.Focused);
    }

    [Fact]
    public void TheGamepadsPadAndStickMoveTheFocusAndAPresses()
    {
        var (scene, play, options, quit) = Menu();
        int clicks = 0;
        quit.Clicked.Add(() => clicks++);
        PressPad(scene, GamepadButton.DPadRight);
        Assert.Same(play, scene.Ui.Focused);
        PressPad(scene, GamepadButton.DPadRight);
        Assert.Same(options, scene.Ui.Focused);
        // Up is positive on the stick's Y axis, so a negative value moves down. One frame pushed
        // and one at rest give a single step, from Options to Quit.
        scene.Host.SetPadAxis(GamepadAxis.LeftY, -0.9f); // the stick pushed down
        scene.Frame();
        scene.Host.SetPadAxis(GamepadAxis.LeftY, 0f);
        scene.Frame();
        Assert.Same(quit, scene.Ui.Focused);
        PressPad(scene, GamepadButton.A);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WhileThePointerIsCapturedOrTheGameTakesTheInputNothingIsPressed()
    {
        var (scene, play, _, _) = Menu();
        int clicks = 0;
        play.Clicked.Add(() => clicks++);
        Press(scene, Key.Down);
        // Capturing the cursor hides the focus, so Focused is null and Enter has nothing to press.
        // Play is still remembered and shows again once the capture ends.
        scene.Host.Runtime.Input.CursorCaptured = true;
        Press(scene, Key.Enter);
        Assert.Null(scene.Ui.Focused);
        Assert.False(play.IsFocused);
        scene.Host.Runtime.Input.CursorCaptured = false;
        scene.Ui.InputEnabled = false;
        Press(scene, Key.Enter);
        // Would move the focus to Options if input were on; the check below finds it still on
        // Play.
        Press(scene, Key.Right);
        scene.Click(new Vector2(150, 140)); // nor does the pointer
        Assert.Equal(0, clicks);
        Assert.Same(play, scene.Ui.Focused);
    }

    [Fact]
    public void AControlThatCannotBeUsedIsPassedOver()
    {
        var (scene, play, options, quit) = Menu();
        options.Interactable = false;
        Press(scene, Key.Right);
        // The first press showed the focus. Options is the only control to the right and is not
        // interactable, so the focus has nowhere to go.
        Press(scene, Key.Right);
        Assert.Same(play, scene.Ui.Focused);
        // Quit can still be clicked but is closed to the focus, which therefore stays on Play
        // although Quit lies below it.
        quit.Focusable = false;
        Press(scene, Key.Down);
        Assert.Same(play, scene.Ui.Focused);
    }
}
