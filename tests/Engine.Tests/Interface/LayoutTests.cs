/*
 * Checks how canvases scale to the screen and how anchored rectangles resolve within them. Tests
 * set up a UiScene at a chosen screen size, place rectangles, run a layout or a whole frame, and
 * compare the outcome with figures worked out by hand. Area is in canvas units and ScreenArea in
 * screen pixels, so the two differ wherever the canvas scale is not 1. Areas are read only after a
 * layout, while Position can be read straight after placing.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// The reference is 1920 × 1080. Smaller takes the lesser of the two ratios: a 1080 × 1920
    /// screen gives 0.5625 across and 1.78 down, so 0.5625 wins and the canvas is 1920 / 0.5625 =
    /// 3413.3 high. Match blends the ratios geometrically: halfway between 4/3 and 1 is √(4/3) =
    /// 1.1547, not the mean 1.1667.
    /// </summary>
    public static TheoryData<float, float, CanvasScaling, float, float, float, float> Scales => new()
    {
        // screen, scaling, match → pixels per unit, canvas size
        { 1920, 1080, CanvasScaling.Smaller, 0f, 1f, 1920, 1080 },
        { 1280, 720, CanvasScaling.Smaller, 0f, 2f / 3f, 1920, 1080 },
        { 3840, 2160, CanvasScaling.Smaller, 0f, 2f, 1920, 1080 },
        { 2560, 1080, CanvasScaling.Smaller, 0f, 1f, 2560, 1080 },       // wide screen: more canvas across, none lost
        { 1080, 1920, CanvasScaling.Smaller, 0f, 0.5625f, 1920, 3413.333f }, // portrait: the width fits
        { 2560, 1080, CanvasScaling.Match, 0f, 4f / 3f, 1920, 810 },     // follows the width
        { 2560, 1080, CanvasScaling.Match, 1f, 1f, 2560, 1080 },         // follows the height
        { 2560, 1080, CanvasScaling.Match, 0.5f, 1.1547005f, 2217.025f, 935.3074f }, // between, in proportion
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void ScreenCanvasScalesFromTheReference(float w, float h, CanvasScaling scaling, float match, float scale, float cw, float ch)
    {
        var scene = new UiScene(w, h);
        scene.Canvas.Scaling = scaling;
        scene.Canvas.Match = match;
        // Scaling and Match must be set before this call, which computes Scale and Size from them.
        scene.Ui.Layout();
        Assert.Equal(scale, scene.Canvas.Scale, 4);
        Assert.Equal(cw, scene.Canvas.Size.X, 1);
        Assert.Equal(ch, scene.Canvas.Size.Y, 1);
    }

    public enum Placement { CentredBox, BottomRightCorner, StretchedWithMargins, TopStrip, RightHalfOfCentredParent }

    /// <summary>
    /// Expected figures are canvas units times the scale. The corner box at 1280 × 720 starts at
    /// 1920 - 20 - 200 = 1700 units, which is 1133.33 pixels at two thirds. On the 2560 wide screen
    /// the scale stays 1 and the canvas widens, so the same box moves to 2340 and keeps its size.
    /// </summary>
    public static TheoryData<Placement, float, float, float, float, float, float> Placements => new()
    {
        // placement, screen → expected rectangle in screen pixels
        { Placement.CentredBox, 1920, 1080, 760, 440, 400, 200 },
        { Placement.CentredBox, 1280, 720, 506.6667f, 293.3333f, 266.6667f, 133.3333f },
        { Placement.CentredBox, 2560, 1080, 1080, 440, 400, 200 },
        { Placement.BottomRightCorner, 1920, 1080, 1700, 960, 200, 100 },
        { Placement.BottomRightCorner, 1280, 720, 1133.3333f, 640, 133.3333f, 66.6667f },
        { Placement.BottomRightCorner, 2560, 1080, 2340, 960, 200, 100 },
        { Placement.StretchedWithMargins, 1920, 1080, 10, 20, 1870, 1030 },
        { Placement.StretchedWithMargins, 1280, 720, 6.6667f, 13.3333f, 1246.6667f, 686.6667f },
        { Placement.StretchedWithMargins, 2560, 1080, 10, 20, 2510, 1030 },
        { Placement.TopStrip, 1920, 1080, 0, 0, 1920, 120 },
        { Placement.TopStrip, 1280, 720, 0, 0, 1280, 80 },
        { Placement.TopStrip, 2560, 1080, 0, 0, 2560, 120 },
        { Placement.RightHalfOfCentredParent, 1920, 1080, 960, 240, 400, 600 },
        { Placement.RightHalfOfCentredParent, 1280, 720, 640, 160, 266.6667f, 400 },
        { Placement.RightHalfOfCentredParent, 2560, 1080, 1280, 240, 400, 600 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectanglesFollowTheirAnchors(Placement placement, float w, float h, float x, float y, float rw, float rh)
    {
        var scene = new UiScene(w, h);
        PanelRect rect = InterfaceBuilder.Panel(scene.Root, "Panel");
        switch (placement)
        {
            case Placement.CentredBox:
                rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
                break;
            case Placement.BottomRightCorner:
                // With anchor and pivot both at the bottom-right corner, the negative position
                // moves the box inwards, leaving a margin of 20.
                rect.Place(Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
                break;
            case Placement.StretchedWithMargins:
                // Margins go left, top, right, bottom: the width is 1920 - 10 - 40 = 1870 and the
                // height 1080 - 20 - 30 = 1030.
                rect.Stretch(10, 20, 40, 30);
                break;
            case Placement.TopStrip:
                // Each offset is measured from its own anchor. Both anchors lie on the top edge,
                // so the strip follows the canvas width while its height stays at 120 units.
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1, 0);
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = new Vector2(0, 120);
                break;
            case Placement.RightHalfOfCentredParent:
                rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
                // The variable now holds the child, so the checks below measure the half and not
                // its parent. The parent spans 560 to 1360 on a 1920 wide canvas, which puts the
                // half at 960.
                rect = InterfaceBuilder.Panel(rect.SceneObject, "Half").Span(new Vector2(0.5f, 0f), Vector2.One);
                break;
        }
        scene.Frame();
        UiRect got = rect.ScreenArea;
        Assert.Equal(x, got.X, 3);
        Assert.Equal(y, got.Y, 3);
        Assert.Equal(rw, got.Width, 3);
        Assert.Equal(rh, got.Height, 3);
    }

    [Fact]
    public void SizeAndPositionKeepThePivotWhereItIs()
    {
        var scene = new UiScene();
        // Position is the pivot's distance from the anchor, so resizing must leave it alone and
        // grow the rectangle away from the pivot.
        PanelRect rect = InterfaceBuilder.Panel(scene.Root, "Panel").Place(new Vector2(0.5f), new Vector2(1f, 0f), new Vector2(100, 50), new Vector2(300, 80));
        Assert.Equal(new Vector2(100, 50), rect.Position);
        rect.Size = new Vector2(500, 40);
        Assert.Equal(new Vector2(100, 50), rect.Position);
        rect.Position = new Vector2(0, 0);
        // The pivot lands on (960, 540), so a width of 500 puts the left edge at 460, and the top
        // edge is at 540.
        scene.Ui.Layout();
        // the pivot (top-right corner) stands on the canvas centre
        Assert.Equal(new UiRect(460, 540, 500, 40), rect.Area);
    }

    [Fact]
    public void ARectangleSqueezedPastNothingKeepsZeroSize()
    {
        // The offsets put the left edge at 70 and the right edge at 30. The width of -40 becomes
        // 0, and X settles midway between the crossed edges, at 50.
        UiRect r = PanelRect.Compute(new UiRect(0, 0, 100, 100), Vector2.Zero, Vector2.One, new Vector2(70, 0), new Vector2(-70, 0));
        Assert.Equal(0f, r.Width);
        Assert.Equal(50f, r.X);
    }

    [Fact]
    public void LayoutFollowsTheScreenWhenItChangesSize()
    {
        var scene = new UiScene(1920, 1080);
        Image corner = scene.Box("Corner", 0, 0, 100, 100);
        corner.Rect.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));
        scene.Frame();
        Assert.Equal(new UiRect(1820, 980, 100, 100), corner.Rect.ScreenArea);
        // Half the reference size gives a scale of 0.5. The new size reaches the rectangles with
        // the next frame, and both place and size are halved.
        scene.Ui.ScreenSize = new Vector2(960, 540);
        scene.Frame();
        Assert.Equal(new UiRect(910, 490, 50, 50), corner.Rect.ScreenArea);
    }
    [Fact]
    public void AnObjectsScaleShrinksItAndItsChildrenAroundItsPivot()
    {
        var scene = new UiScene();
        Image card = scene.Box("Card", 100, 100, 200, 100);
        // This replaces the placing done by Box, moving the pivot to the centre while the card
        // still covers 100 to 300 across and 100 to 200 down.
        card.Rect.Place(Vector2.Zero, new Vector2(0.5f), new Vector2(200, 150), new Vector2(200, 100));
        Image inner = scene.Box("Inner", 0, 0, 100, 50, card.SceneObject);
        Text label = InterfaceBuilder.Text(card.SceneObject, "Label", "Hunt", 40f);
        card.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0f); // a flat depth does not hide it
        scene.Frame();
        // the centre stays at (200, 150); the child keeps its share of the grown card
        Assert.Equal(new UiRect(50, 75, 300, 150), card.Area);
        Assert.Equal(new UiRect(50, 75, 150, 75), inner.Area);
        Assert.Equal(1.5f, label.LayoutScale, 4);
        // The point lies outside the unscaled card, which ends at (300, 200), so a hit shows that
        // hit testing uses the grown area.
        Assert.Same(card, scene.Ui.HitTest(new Vector2(330, 210)));

        // At zero scale the card has no width, and even the point on its pivot hits nothing,
        // neither the card nor its children.
        card.Transform.LocalScale = Vector3.Zero;
        scene.Frame();
        Assert.Equal(0f, card.Area.Width);
        Assert.Null(scene.Ui.HitTest(new Vector2(200, 150)));
    }
}
