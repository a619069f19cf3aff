using System.Numerics;
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests(VirtualScreen screen)
{
    private static void AssertColour(Colour expected, (float r, float g, float b) actual, float tolerance, string what)
    {
        float d = MathF.Max(MathF.Abs(expected.R - actual.r), MathF.Max(MathF.Abs(expected.G - actual.g), MathF.Abs(expected.B - actual.b)));
        Assert.True(d <= tolerance, $"{what}: expected {expected}, found ({actual.r:F3}, {actual.g:F3}, {actual.b:F3})");
    }

    private static void AssertRanCleanly(GameRun run)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    /// <summary>A picture of <paramref name="scene"/> once it is up; the game is then closed and checked to have ended cleanly.</summary>
    private Picture PictureOf(string scene, string shotName)
    {
        using LiveGame game = LiveGame.Start(screen.Display, "--scene " + scene);
        HookReport first = game.WaitFor(_ => true, "the first report (the scene is built by then)");
        Assert.Equal($"{VirtualScreen.Width}x{VirtualScreen.Height}", first.Value("screen"));
        Picture shot = game.Shot(shotName);
        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
        return shot;
    }

    [InputFact]
    public void The_demo_shows_a_lit_scene_with_sky_above_and_grass_below()
    {
        Picture shot = PictureOf("demo", "22-demo");
        Assert.True(shot.Detail() > 0.05, $"the picture is nearly flat (detail {shot.Detail():F3})");

        // the top of the view is sky: between the gradient's top and horizon colours (the demo panel sits top left)
        var (r, g, b) = shot.Mean(shot.Width / 2, 0, shot.Width, 40);
        float along = Maths.InverseLerp(DemoScene.SkyHorizon.B - DemoScene.SkyHorizon.R, DemoScene.SkyTop.B - DemoScene.SkyTop.R, b - r);
        AssertColour(Colour.Lerp(DemoScene.SkyHorizon, DemoScene.SkyTop, along), (r, g, b), 0.08f, "sky");
        Assert.True(b > r + 0.1f, "the sky is not blue");

        // the bottom is the sunlit meadow: green above all
        var (gr, gg, gb) = shot.Mean(0, shot.Height - 60, shot.Width, shot.Height);
        Assert.True(gg > gr + 0.1f && gg > gb + 0.2f, $"the ground is not grass-green: ({gr:F2}, {gg:F2}, {gb:F2})");

        // and the sun lights it: brighter than the ambient light alone would make grass
        float ambientOnly = DemoScene.Grass.G * 0.52f;
        Assert.True(gg > ambientOnly + 0.1f, $"the ground looks unlit ({gg:F2})");
    }

    [InputFact]
    public void The_render_check_shows_axes_culling_layers_viewports_sky_and_render_textures_where_the_engine_says()
    {
        Picture shot = PictureOf("render-check", "23-render-check");

        // the same scene, headless, tells where each thing must appear
        var host = new HeadlessHost();
        RenderCheckScene.Build(host.Runtime);
        host.Runtime.GetSystem<RenderWorld>().SetScreenSize(shot.Width, shot.Height);
        Camera main = Camera.Main ?? throw new InvalidOperationException("the render check has no main camera");
        (float r, float g, float b) Seen(Vector3 world)
        {
            Vector3 p = main.WorldToScreenPoint(world);
            return shot.At((int)p.X, (int)p.Y);
        }

        AssertColour(RenderCheckScene.RightBox, Seen(RenderCheckScene.RightBoxAt), 0.03f, "+X appears on the right");
        AssertColour(RenderCheckScene.LeftBox, Seen(RenderCheckScene.LeftBoxAt), 0.03f, "−X appears on the left");
        // the camera stands inside a box: its faces, seen from inside, are back faces and must be culled;
        // the green box ahead is on a layer the main camera's mask leaves out
        AssertColour(RenderCheckScene.Background, shot.At(shot.Width / 2, shot.Height / 2), 0.03f, "middle of the view");
        AssertColour(RenderCheckScene.Background, Seen(RenderCheckScene.CardAt - new Vector3(0f, RenderCheckScene.CardSize * 0.7f, 0f)), 0.03f, "below the card");

        // the corner camera draws later, into its own rectangle, and sees only that layer
        ScreenRect corner = RenderCheckScene.CornerViewport;
        AssertColour(RenderCheckScene.HiddenBox, shot.At((int)((corner.X + corner.Width / 2) * shot.Width), (int)((corner.Y + corner.Height / 2) * shot.Height)), 0.03f, "the corner camera's box");
        AssertColour(RenderCheckScene.CornerBackground, shot.At((int)((corner.X + 0.02f) * shot.Width), (int)((corner.Y + 0.02f) * shot.Height)), 0.03f, "the corner camera's clear colour");

        ScreenRect sky = RenderCheckScene.SkyViewport;
        AssertColour(RenderCheckScene.SkyTop, shot.At((int)((sky.X + sky.Width / 2) * shot.Width), (int)((sky.Y + sky.Height / 2) * shot.Height)), 0.03f, "the sky camera");

        // the card shows the texture camera's picture upright and unmirrored: its box fills the upper right
        float q = RenderCheckScene.CardSize / 4f;
        Vector3 card = RenderCheckScene.CardAt;
        AssertColour(RenderCheckScene.TextureBox, Seen(card + new Vector3(q, 1.4f * q, 0f)), 0.04f, "the card's upper right");
        AssertColour(RenderCheckScene.TextureBackground, Seen(card + new Vector3(-q, 1.4f * q, 0f)), 0.04f, "the card's upper left");
        AssertColour(RenderCheckScene.TextureBackground, Seen(card + new Vector3(q, -q, 0f)), 0.04f, "the card's lower right");
    }

    [WindowFact]
    public void Frames_are_held_to_sixty_a_second_and_the_game_closes_after_the_frames_asked_for()
    {
        GameRun run = GameRun.Start(screen.Display, "--scene render-check --frames 45");
        AssertRanCleanly(run);
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, @"Closing after (\d+) frames in ([\d.]+) s \(([\d.]+) a second\)");
        Assert.True(m.Success, run.ToString());
        Assert.Equal("45", m.Groups[1].Value);
        double fps = double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(fps <= 61.5, $"{fps} frames a second: the cap does not hold");
    }

    [Theory]
    [InlineData(false, "DISPLAY is not set")]
    [InlineData(true, "cannot be reached")]
    public void Without_a_display_the_game_says_so_and_ends_without_a_crash(bool unreachable, string message)
    {
        // a display number nothing listens on: raylib alone would crash on it
        string? display = unreachable ? $":{Enumerable.Range(400, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"))}" : null;
        GameRun run = GameRun.Start(display, "--frames 5");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("needs a display", run.Errors);
        Assert.Contains(message, run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Theory]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--size 10x10", "--size needs")]
    [InlineData("--scene jungle-gym", "unknown scene")]
    [InlineData("--fly", "unknown argument")]
    public void Bad_arguments_are_refused_with_the_usage(string args, string message)
    {
        GameRun run = GameRun.Start(null, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Contains("usage:", run.Errors);
    }
}
