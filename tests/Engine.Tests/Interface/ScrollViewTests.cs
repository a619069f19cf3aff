using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class ScrollViewTests
{
    /// <summary>A 600 × 400 vertical view at (100, 100) over 1400 units of content (1000 to scroll), with a bar 24 wide.</summary>
    private static ScrollView Make(UiScene scene, float contentHeight = 1400f)
    {
        ScrollView v = InterfaceBuilder.ScrollView(scene.Root, "List", new Vector2(576, contentHeight));
        v.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(600, 400));
        scene.Frame();
        return v;
    }

    [Fact]
    public void TheWheelScrollsAndStopsAtBothEnds()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene);
        scene.Host.PointAt(new Vector2(300, 300));
        scene.Host.Scroll(-5); // down: five notches of 80 units
        scene.Frame();
        Assert.Equal(0.4f, v.Position.Y, 3);
        scene.Frame();
        Assert.Equal(-400f + 100f, v.Content!.Area.Y, 2); // the content moved up by 400
        scene.Host.Scroll(-50);
        scene.Frame();
        Assert.Equal(1f, v.Position.Y);
        scene.Host.Scroll(80);
        scene.Frame();
        Assert.Equal(0f, v.Position.Y);
    }

    [Fact]
    public void TheWheelDoesNothingAwayFromTheView()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene);
        scene.Host.PointAt(new Vector2(1500, 900));
        scene.Host.Scroll(-5);
        scene.Frame();
        Assert.Equal(0f, v.Position.Y);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndClamps()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene);
        scene.Drag(new Vector2(300, 450), new Vector2(300, 200)); // up by 250 of the 1000
        Assert.Equal(0.25f, v.Position.Y, 3);
        scene.Drag(new Vector2(300, 150), new Vector2(300, 490)); // down by 340: past the top
        Assert.Equal(0f, v.Position.Y);
        scene.Drag(new Vector2(300, 490), new Vector2(300, -2000));
        Assert.Equal(1f, v.Position.Y);
    }

    [Fact]
    public void ContentNoTallerThanTheViewDoesNotMove()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene, contentHeight: 300f);
        scene.Host.PointAt(new Vector2(300, 300));
        scene.Host.Scroll(-3);
        scene.Frame();
        scene.Drag(new Vector2(300, 450), new Vector2(300, 200));
        Assert.Equal(Vector2.Zero, v.Position);
        Assert.Equal(1f, v.VerticalBar!.Size);
    }

    [Fact]
    public void TheLinkedBarFollowsTheViewAndSteersIt()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene);
        Scrollbar bar = v.VerticalBar!;
        scene.Frame();
        Assert.Equal(400f / 1400f, bar.Size, 4);
        v.Position = new Vector2(0f, 0.5f);
        Assert.Equal(0.5f, bar.Value);
        // the bar's track runs from y = 102 to 498; its handle is 2/7 of that. Drag the handle down by the whole free length.
        float track = 396f, handle = track * 400f / 1400f, free = track - handle;
        float handleCentre = 102f + free * 0.5f + handle * 0.5f;
        scene.Drag(new Vector2(688, handleCentre), new Vector2(688, handleCentre + free * 0.25f));
        Assert.Equal(0.75f, v.Position.Y, 3);
        Assert.Equal(0.75f, bar.Value, 3);
    }

    [Fact]
    public void WhatIsScrolledOutOfTheViewportIsCutOffAndCannotBeHit()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene);
        Button item = scene.ButtonAt("Item", 10, 600, 300, 80, v.Content!.SceneObject); // below the viewport at first
        int clicks = 0;
        item.Clicked.Add(() => clicks++);
        scene.Frame();
        var image = (Image)item.Target!;
        Assert.True(image.IsClipped);
        Assert.Equal(v.Viewport!.Area, image.Clip);
        scene.Click(new Vector2(200, 740)); // where the item is laid out, outside the viewport
        Assert.Equal(0, clicks);
        v.Position = new Vector2(0, 0.5f); // it moves up by 500, into view
        scene.Frame();
        scene.Click(new Vector2(200, 240));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragThatStartsOnAButtonScrollsTheViewAndDoesNotClick()
    {
        var scene = new UiScene();
        ScrollView v = Make(scene);
        Button item = scene.ButtonAt("Item", 10, 10, 300, 300, v.Content!.SceneObject);
        int clicks = 0;
        item.Clicked.Add(() => clicks++);
        scene.Frame();
        scene.Drag(new Vector2(200, 400), new Vector2(200, 300));
        Assert.Equal(0, clicks);
        Assert.Equal(0.1f, v.Position.Y, 3);
        scene.Click(new Vector2(200, 300)); // a click without moving still clicks
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHorizontalViewTakesTheWheelSideways()
    {
        var scene = new UiScene();
        ScrollView v = InterfaceBuilder.ScrollView(scene.Root, "Row", new Vector2(1600, 376), vertical: false, horizontal: true);
        v.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(800, 400));
        scene.Frame();
        scene.Host.PointAt(new Vector2(300, 300));
        scene.Host.Scroll(-2);
        scene.Frame();
        Assert.Equal(160f / 800f, v.Position.X, 3);
        Assert.Equal(0f, v.Position.Y);
    }

    public static TheoryData<float, float, float> Showing => new()
    {
        // the child's left edge in the content, the position wanted, the position at which it shows whole
        { 100f, 0f, 0f },        // in view already
        { 100f, 0.9f, 0.1f },    // wanted past it: back as far as its left edge
        { 1500f, 0f, 0.7f },     // beyond the right edge: just far enough for its right edge
        { 1500f, 0.8f, 0.8f },   // in view at the wanted place
        { 1800f, 0.3f, 1f },     // at the content's very end
    };

    [Theory]
    [MemberData(nameof(Showing))]
    public void APositionShowingAChildWholeMovesTheWantedOneAsLittleAsItTakes(float left, float wanted, float whole)
    {
        // a 1000-wide view over 2000 of content: 1000 to scroll
        var scene = new UiScene();
        ScrollView v = InterfaceBuilder.ScrollView(scene.Root, "Row", new Vector2(2000f, 100f), vertical: false, horizontal: true);
        v.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(1000f, 124f));
        Image child = scene.Box("Card", left, 0f, 200f, 100f, v.Content!.SceneObject);
        Assert.Null(v.HorizontalPositionShowing(child.Rect, wanted)); // nothing laid out yet
        scene.Frame();
        v.Position = new Vector2(0.35f, 0f); // wherever the content stands
        scene.Frame();
        Assert.Equal(whole, v.HorizontalPositionShowing(child.Rect, wanted)!.Value, 3);
        v.Position = new Vector2(whole, 0f);
        scene.Frame();
        Assert.InRange(child.Rect.Area.X, v.Viewport!.Area.X - 0.01f, v.Viewport.Area.Right - 200f + 0.01f);
    }

    [Fact]
    public void AChildWiderThanTheViewKeepsTheWantedPosition()
    {
        var scene = new UiScene();
        ScrollView v = InterfaceBuilder.ScrollView(scene.Root, "Row", new Vector2(3000f, 100f), vertical: false, horizontal: true);
        v.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0f), new Vector2(1000f, 124f));
        Image child = scene.Box("Banner", 500f, 0f, 1200f, 100f, v.Content!.SceneObject);
        scene.Frame();
        Assert.Equal(0.4f, v.HorizontalPositionShowing(child.Rect, 0.4f));
    }
}
