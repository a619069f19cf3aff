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

    /// <summary>
    /// The hooks' very first report, written in the game's first frame, already gives the button places in
    /// window pixels: a script that clicks there hits the button, and the click changes the status line.
    /// </summary>
    [InputFact]
    public void A_click_where_the_first_report_places_the_demo_button_presses_it_and_changes_its_status_line()
    {
        var (button, status) = DemoPanelLayout();
        using LiveGame game = LiveGame.Start(screen.Display, "--scene demo");
        HookReport first = game.WaitFor(_ => true, "the first report", from: 0);
        Assert.Equal($"{VirtualScreen.Width}x{VirtualScreen.Height}", first.Value("screen"));
        Assert.True(first.Buttons.TryGetValue("Hunt", out var place), $"the first report lists no \"Hunt\": {first}");
        Assert.Equal(((int)button.X, (int)button.Y), place);

        int ready = GlyphPixels(game.Shot("20-demo-ready"), status);
        Assert.True(game.TryClick(first, "Hunt"), $"a click at the first report's place of the button missed it\n{game.Tail()}");
        int pressed = GlyphPixels(game.Shot("21-demo-clicked"), status);
        Assert.True(ready > 50, $"the status line shows nothing before the click ({ready} glyph pixels)");
        // "Ready" becomes "Clicked 1×": a longer line of glyphs
        Assert.True(pressed > ready * 1.3f, $"the status line did not change: {ready} glyph pixels before, {pressed} after");

        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
    }
}
