using System.Numerics;
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

[Collection(WindowCollection.Name)]
public class InterfaceWindowTests(VirtualScreen screen)
{
    /// <summary>Where the demo panel's button and its status text are on a 1280 × 720 window, from the same layout run headless.</summary>
    private static (Vector2 button, UiRect status) DemoPanelLayout()
    {
        var host = new HeadlessHost();
        var ui = host.Runtime.GetSystem<InterfaceSystem>();
        ui.ScreenSize = new Vector2(VirtualScreen.Width, VirtualScreen.Height);
        DemoPanel.Build();
        ui.Layout();
        UiRect button = SceneObject.Find("Hunt")!.GetComponent<PanelRect>()!.ScreenArea;
        UiRect status = SceneObject.Find("Status")!.GetComponent<PanelRect>()!.ScreenArea;
        return (new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f), status);
    }

    /// <summary>How many pixels of the rectangle are nearly white: the status line's glyphs.</summary>
    private static int GlyphPixels(Picture shot, UiRect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
            {
                var (cr, cg, cb) = shot.At(x, y);
                if (cr > 0.8f && cg > 0.8f && cb > 0.8f) n++;
            }
        return n;
    }

    [InputFact]
    public void Clicking_the_demo_button_in_the_window_changes_its_status_line()
    {
        var (button, status) = DemoPanelLayout();
        // closing after a number of frames rather than of seconds: on a busy machine the software renderer
        // may draw fewer than 48 frames a second, and the picture's frame must still come
        const string args = "--scene demo --frames 300";
        const int frame = 240; // four seconds in at full speed: well after the click

        GameRun untouched = GameRun.Start(screen.Display, args, frame);
        GameRun clicked = GameRun.Start(screen.Display, args, frame,
            game => Pointer.Click(screen.Display, game, (int)button.X, (int)button.Y));

        Assert.True(untouched.ExitCode == 0 && clicked.ExitCode == 0, untouched + "\n" + clicked);
        Picture before = untouched.Screenshot ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + untouched);
        Picture after = clicked.Screenshot ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + clicked);
        int ready = GlyphPixels(before, status), pressed = GlyphPixels(after, status);
        Assert.True(ready > 50, $"the status line shows nothing before the click ({ready} glyph pixels)");
        // "Ready" becomes "Clicked 1×": a longer line of glyphs
        Assert.True(pressed > ready * 1.3f, $"the status line did not change: {ready} glyph pixels before, {pressed} after");
    }
}
