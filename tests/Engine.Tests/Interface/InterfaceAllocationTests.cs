/*
 * Checks that a busy interface runs its frames without allocating managed memory, since garbage
 * made in every frame leads to collection pauses. The scene mixes a button, a slider, a scroll
 * view, a radial fill, and screen and world text. Play drives it with clicks, pointer moves,
 * scrolling and a changing fill, first to warm up and then between two readings of the thread's
 * allocation counter.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class InterfaceAllocationTests
{
    [Fact]
    public void AWorkingInterfaceAllocatesNothingFrameToFrame()
    {
        var scene = new UiScene(1280, 720);
        var camera = new SceneObject("Camera") { Tag = InterfaceSystem.MainCameraTag };
        Button button = scene.ButtonAt("Fire", 100, 100);
        int clicks = 0;
        button.Clicked.Add(() => clicks++);
        Slider slider = InterfaceBuilder.Slider(scene.Root, "Volume", 0f, 1f, 0.5f);
        slider.Rect.Position = new Vector2(0, 300);
        ScrollView list = InterfaceBuilder.ScrollView(scene.Root, "List", new Vector2(576, 2000));
        list.Rect.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(600, 400));
        Image timer = scene.Box("Timer", 1500, 50, 100, 100);
        timer.Fill = FillMode.Radial;
        timer.CoversWorldPanels = true;
        InterfaceBuilder.Text(scene.Root, "Score", "Score 100", 40);
        InterfaceBuilder.WorldText("Label", new Vector3(0, 1, 5), "T-Rex", 0.5f);

        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // the button is at 67–200 × 67–120 pixels; the pointer rests on it for each click's press and release
                if (i % 7 == 0) scene.Host.Click(new Vector2(130, 100));
                else if (i % 7 != 1) scene.Host.PointAt(new Vector2(100 + (i * 37) % 1100, 100 + (i * 53) % 600));
                if (i % 5 == 0) scene.Host.Scroll(-1);
                timer.FillAmount = (i % 60) / 60f;
                scene.Frame();
            }
        }

        Play(200); // lists and caches reach their sizes
        // Counts the bytes allocated by this thread so far; a collection does not lower the
        // number, so the difference covers everything allocated in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: the input must really have reached the button.
        Assert.True(clicks > 0);
    }
}
