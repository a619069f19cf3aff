/*
 * Tests which graphic lies under a point, and what follows from that for a game that shares the
 * mouse with its interface. HitTest returns the topmost graphic that catches the pointer, or null:
 * later siblings lie over earlier ones, children over their parents, and canvases stack by
 * SortOrder. A test runs a frame after changing the scene so that the change is taken up before it
 * asks. IsPointerOverInterface gives the answer for the current pointer, and ShotCounter uses it
 * as a game would, to keep a click on a panel from firing.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class HitTestTests
{
    [Fact]
    public void TheLaterOfTwoOverlappingImagesIsOnTop()
    {
        var scene = new UiScene();
        Image under = scene.Box("Under", 100, 100, 300, 300);
        Image over = scene.Box("Over", 200, 200, 300, 300);
        scene.Frame();
        // The boxes cover 100 to 400 and 200 to 500 on both axes: (250, 250) is in both, (150,
        // 150) only in the first and (50, 50) in neither.
        Assert.Same(over, scene.Ui.HitTest(new Vector2(250, 250)));
        Assert.Same(under, scene.Ui.HitTest(new Vector2(150, 150)));
        Assert.Null(scene.Ui.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void AChildDrawsOverItsParentAndTheParentsLaterSiblingOverBoth()
    {
        var scene = new UiScene();
        Image parent = scene.Box("Parent", 0, 0, 400, 400);
        Image child = scene.Box("Child", 0, 0, 200, 200, parent.SceneObject);
        Image sibling = scene.Box("Sibling", 100, 100, 50, 50);
        scene.Frame();
        // The three points lie in parent and child, in all three boxes, and in the parent alone,
        // so each box is the topmost one once.
        Assert.Same(child, scene.Ui.HitTest(new Vector2(50, 50)));
        Assert.Same(sibling, scene.Ui.HitTest(new Vector2(120, 120)));
        Assert.Same(parent, scene.Ui.HitTest(new Vector2(300, 300)));
    }

    [Theory]
    [InlineData(0, 5, "High")]
    [InlineData(5, 0, "Low")]
    [InlineData(3, 3, "High")] // equal orders: the later canvas is on top
    public void CanvasesStackBySortOrder(int lowOrder, int highOrder, string expected)
    {
        var scene = new UiScene();
        scene.Canvas.SceneObject.Name = "Low";
        scene.Canvas.SortOrder = lowOrder;
        scene.Box("Low box", 0, 0, 500, 500);
        Canvas high = InterfaceBuilder.ScreenCanvas("High", highOrder);
        scene.Box("High box", 0, 0, 500, 500, high.SceneObject);
        scene.Frame();
        Graphic? hit = scene.Ui.HitTest(new Vector2(10, 10));
        Assert.Equal(expected, hit!.Canvas!.Name);
        // Canvases is sorted from bottom to top, so the last entry is the canvas that wins the hit
        // test.
        Assert.Equal(expected, scene.Ui.Canvases[^1].Name);
    }

    [Fact]
    public void SwitchedOffPanelsAndGraphicsThatLetThePointerThroughAreNotHit()
    {
        var scene = new UiScene();
        Image under = scene.Box("Under", 0, 0, 500, 500);
        Image hidden = scene.Box("Hidden", 0, 0, 500, 500);
        Image seeThrough = scene.Box("See-through", 0, 0, 500, 500);
        seeThrough.CatchesPointer = false;
        Image disabled = scene.Box("Disabled", 0, 0, 500, 500);
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);
        scene.Frame();
        // Three later boxes cover the same point, and each is passed over for its own reason: an
        // inactive object, CatchesPointer off, and a disabled component.
        Assert.Same(under, scene.Ui.HitTest(new Vector2(10, 10)));

        hidden.SceneObject.SetActive(true);
        scene.Frame();
        // Switched on again, the panel takes back its old place above Under; the two boxes above
        // it are still passed over.
        Assert.Same(hidden, scene.Ui.HitTest(new Vector2(10, 10)));

        // Switching off the canvas object takes out all the boxes below it at once.
        scene.Canvas.SceneObject.SetActive(false);
        scene.Frame();
        Assert.Null(scene.Ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void TextsLetThePointerThroughUnlessTold()
    {
        var scene = new UiScene();
        Text text = InterfaceBuilder.Text(scene.Root, "Caption", "Hello", 40);
        scene.Frame();
        Assert.Null(scene.Ui.HitTest(new Vector2(10, 10)));
        text.CatchesPointer = true;
        // No frame runs in between: HitTest reads CatchesPointer at the time of the call.
        Assert.Same(text, scene.Ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void PointerOverInterfaceFollowsThePointerAndIsOffWhileTheCursorIsCaptured()
    {
        // The interface is laid out for 1920 × 1080, so this size scales it by 2/3. The pointer is
        // given in pixels: 150 is inside the 200 pixel panel and 250 is outside, though 250 would
        // be inside without the scaling.
        var scene = new UiScene(1280, 720);
        scene.Box("Panel", 0, 0, 300, 300); // 200 × 200 pixels at this size
        scene.Frame();
        scene.Host.PointAt(new Vector2(150, 150));
        scene.Frame();
        Assert.True(scene.Ui.IsPointerOverInterface);
        scene.Host.PointAt(new Vector2(250, 150));
        scene.Frame();
        Assert.False(scene.Ui.IsPointerOverInterface);
        scene.Host.PointAt(new Vector2(150, 150));
        // The pointer is back over the panel, so only the capture can make the answer false.
        scene.Host.Runtime.Input.CursorCaptured = true;
        scene.Frame();
        Assert.False(scene.Ui.IsPointerOverInterface);
    }

    [Fact]
    public void ABehaviourAskingInItsUpdateSeesThisFramesPointer()
    {
        var scene = new UiScene();
        scene.Box("Panel", 0, 0, 300, 300);
        // Stands outside the canvas, as an ordinary object of the game world does.
        var gun = new SceneObject("Gun").AddComponent<ShotCounter>();
        scene.Frame();
        scene.Host.Click(new Vector2(100, 100)); // over the panel: no shot
        scene.Host.RunFrames(2);
        scene.Host.Click(new Vector2(900, 900)); // over the world: a shot
        scene.Host.RunFrames(2);
        Assert.Equal(1, gun.Shots);
    }

    private sealed class ShotCounter : Behaviour
    {
        public int Shots;

        protected internal override void OnUpdate()
        {
            // Reads the press and the pointer state in the same update, so the interface has to
            // work out what is under the pointer before behaviours update.
            if (Input.WasPressed(MouseButton.Left) && !Runtime.GetSystem<InterfaceSystem>().IsPointerOverInterface) Shots++;
        }
    }
}
