/*
 * Tests how a Button turns a press and a release of the mouse into calls of the handlers in
 * Clicked, and how its tint and its copies behave. A test puts buttons in a UiScene, adds a
 * counting handler and runs one frame before it points at anything. Input set through scene.Host
 * is acted on when the next frame runs, so the order of input calls and Frame calls is part of
 * what is tested.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class ButtonTests
{
    /// <summary>
    /// The buttons are placed at (100, 100), so this point lies 50 to the right of the corner and
    /// 40 below it.
    /// </summary>
    private static readonly Vector2 OnButton = new(150, 140);
    private static readonly Vector2 OffButton = new(800, 800);

    [Fact]
    public void PressAndReleaseOverTheButtonIsOneClick()
    {
        var scene = new UiScene();
        Button b = scene.ButtonAt("Play", 100, 100);
        int clicks = 0;
        b.Clicked.Add(() => clicks++);
        scene.Frame();
        scene.Click(OnButton);
        Assert.Equal(1, clicks);
        // Further frames without new input must not repeat the click.
        scene.Host.RunFrames(5);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, false, 0)]  // pressed over, let go outside
    [InlineData(false, true, 0)]  // pressed outside, let go over it
    [InlineData(true, true, 1)]
    public void OnlyAPressAndAReleaseBothOverTheButtonClick(bool pressOver, bool releaseOver, int expected)
    {
        var scene = new UiScene();
        Button b = scene.ButtonAt("Play", 100, 100);
        int clicks = 0;
        b.Clicked.Add(() => clicks++);
        scene.Frame();
        scene.Host.PointAt(pressOver ? OnButton : OffButton);
        scene.Host.HoldMouse(MouseButton.Left);
        // The press gets a frame of its own, so it is handled at the first position before the
        // pointer moves to the second.
        scene.Frame();
        scene.Host.PointAt(releaseOver ? OnButton : OffButton);
        scene.Frame();
        scene.Host.ReleaseMouse(MouseButton.Left);
        scene.Frame();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableDoesNotClickButStillBlocksWhatIsBelow()
    {
        var scene = new UiScene();
        Button below = scene.ButtonAt("Below", 100, 100);
        // Has the same place as the first button and is added later, so it lies on top.
        Button above = scene.ButtonAt("Above", 100, 100);
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked.Add(() => belowClicks++);
        above.Clicked.Add(() => aboveClicks++);
        above.Interactable = false;
        scene.Frame();
        scene.Click(OnButton);
        // Both stay at zero for different reasons: the upper button is switched off, and the lower
        // one never gets the pointer because the upper one still catches it.
        Assert.Equal((0, 0), (belowClicks, aboveClicks));
        Assert.True(scene.Ui.IsPointerOverInterface);
        above.Click(); // the code path obeys the switch too
        Assert.Equal(0, aboveClicks);
    }

    [Fact]
    public void AButtonUnderAnotherGraphicIsNotClicked()
    {
        var scene = new UiScene();
        Button b = scene.ButtonAt("Play", 100, 100);
        int clicks = 0;
        b.Clicked.Add(() => clicks++);
        // Added after the button and therefore on top of it; its 250 × 250 area from the origin
        // covers the click at (150, 140).
        scene.Box("Cover", 0, 0, 250, 250);
        scene.Frame();
        scene.Click(OnButton);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TheButtonsTintFollowsHoverPressAndTheInteractableSwitch()
    {
        var scene = new UiScene();
        Button b = scene.ButtonAt("Play", 100, 100);
        var image = (Image)b.Target!;
        scene.Frame();
        Assert.Equal(b.NormalTint, image.Tint);
        scene.Host.PointAt(OnButton);
        scene.Frame();
        Assert.Equal(b.HoverTint, image.Tint);
        scene.Host.HoldMouse(MouseButton.Left);
        scene.Frame();
        Assert.Equal(b.PressedTint, image.Tint);
        // The tint is multiplied with the image's own colour, so a changed Colour and the button's
        // state both show in what is drawn.
        Assert.Equal(image.Colour * b.PressedTint, image.DrawColour);
        // The release and the switch fall in the same frame with the pointer still over the
        // button, so the disabled tint has to win over the hover tint.
        scene.Host.ReleaseMouse(MouseButton.Left);
        b.Interactable = false;
        scene.Frame();
        Assert.Equal(b.DisabledTint, image.Tint);
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheOthers()
    {
        var scene = new UiScene();
        Button b = scene.ButtonAt("Play", 100, 100);
        int after = 0;
        // The failing handler is added first, so the second one is only counted if the calls go on
        // past the exception.
        b.Clicked.Add(() => throw new InvalidOperationException("broken handler"));
        b.Clicked.Add(() => after++);
        scene.Frame();
        scene.Click(OnButton);
        Assert.Equal(1, after);
    }

    [Fact]
    public void ACopiedButtonCallsTheCopiedBehaviour()
    {
        var scene = new UiScene();
        Button original = scene.ButtonAt("Buy", 100, 100);
        var counter = original.SceneObject.AddComponent<ClickCounter>();
        // The handler is a method of a component on the button's own object, which gives the copy
        // a component of its own to call instead.
        original.Clicked.Add(counter.Count);
        SceneObject copyObject = SceneObject.Copy(original.SceneObject, scene.Root.Transform);
        Button copy = copyObject.GetComponent<Button>()!;
        copy.Rect.Position = new Vector2(600, 100);
        scene.Frame();
        // The copy's corner is at (600, 100), so this is the same spot on the copy as OnButton is
        // on the original.
        scene.Click(new Vector2(650, 140));
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, copyObject.GetComponent<ClickCounter>()!.Clicks);
        // With a list of its own, a handler added to one button later does not reach the other.
        Assert.NotSame(original.Clicked, copy.Clicked);
        Assert.Same(copy.Target, copyObject.GetComponent<Image>());
    }

    private sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}
