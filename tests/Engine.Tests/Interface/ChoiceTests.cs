/*
 * Tests a Choice, a control that shows one of several options and steps through them by mouse or
 * keyboard. Make builds one with "60" chosen and records the index that Changed reports after a
 * step, so a test can compare the whole sequence of steps.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class ChoiceTests
{
    /// <summary>A 480 × 64 choice of three with its top-left corner at (100, 100).</summary>
    private static (UiScene scene, Choice choice, List<int> seen) Make()
    {
        var scene = new UiScene();
        Choice choice = InterfaceBuilder.Choice(scene.Root, "Cap", new[] { "30", "60", "120" }, 1);
        // The control spans x from 100 to 580, so its halves meet at 340: clicks at 500 step
        // forward and those at 150 step back.
        choice.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(480, 64));
        var seen = new List<int>();
        choice.Changed.Add(seen.Add);
        scene.Frame();
        return (scene, choice, seen);
    }

    [Fact]
    public void AClickOnTheRightHalfStepsForwardAndOnTheLeftBackComingRoundAtTheEnds()
    {
        var (scene, choice, seen) = Make();
        Assert.Equal("60", choice.Label!.Content);
        scene.Click(new Vector2(500, 130));
        // Steps from index 2 past the end to 0; the first click went from 1 to 2.
        scene.Click(new Vector2(500, 130));
        Assert.Equal(0, choice.Index);
        Assert.Equal("30", choice.Label.Content);
        scene.Click(new Vector2(150, 130));
        Assert.Equal(2, choice.Index);
        Assert.Equal([2, 0, 2], seen);
    }

    [Fact]
    public void WithTheFocusTheSideArrowsStepAndEnterStepsForward()
    {
        var (scene, choice, seen) = Make();
        FocusTests.Press(scene, Key.Left); // shows the focus
        Assert.Same(choice, scene.Ui.Focused);
        FocusTests.Press(scene, Key.Left);
        FocusTests.Press(scene, Key.Enter);
        FocusTests.Press(scene, Key.Enter);
        // The key that only showed the focus is missing here: Left goes from 1 to 0, then Enter
        // twice gives 1 and 2.
        Assert.Equal([0, 1, 2], seen);
    }

    [Fact]
    public void NewOptionsShowTheirChoiceWithoutTellingTheHandlers()
    {
        var (_, choice, seen) = Make();
        // Index 5 is beyond the two options and is brought down to the last one, 1.
        choice.SetOptions(new[] { "On", "Off" }, 5);
        Assert.Equal(1, choice.Index);
        Assert.Equal("Off", choice.Label!.Content);
        Assert.Empty(seen);
    }
}
