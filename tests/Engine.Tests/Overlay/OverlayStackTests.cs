using System.Collections;
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Engine.Tests;

/// <summary>
/// Overlays over the game: a covering one holds the game's frames (no game time, no behaviour, routine
/// or posted work, and the pointer freed) and takes the input alone; a banner-like one only draws while
/// the game runs under it. When the covering one closes, the game goes on where it stopped.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class OverlayStackTests
{
    /// <summary>An overlay that counts its frames, keeps the input it was handed and the time it was given, and closes when asked.</summary>
    private sealed class Probe(bool covers) : Overlay(covers)
    {
        public int Frames;
        public float Seconds;
        public int FramesWithInput;
        public bool SawEscape;
        public OverlayStack? CloseFrom;
        public bool Throw;

        protected internal override void Update(in OverlayFrame frame)
        {
            if (Throw) throw new InvalidOperationException("broken overlay");
            Frames++;
            Seconds += frame.RealSeconds;
            if (frame.Input != null)
            {
                FramesWithInput++;
                SawEscape |= frame.Input.WasPressed(Key.Escape);
            }
            ClearShapes();
            Box(new UiRect(0f, 0f, frame.Screen.X, frame.Screen.Y), Colour.Black);
            if (CloseFrom != null) CloseFrom.Close(this);
        }
    }

    /// <summary>The game's side: a behaviour that counts its updates and a routine that counts its resumes.</summary>
    private sealed class Game : Behaviour
    {
        public int Updates, Resumes, Posted;
        public bool SawEscape;

        protected internal override void OnFirstFrame() => StartRoutine(Count());

        protected internal override void OnUpdate()
        {
            Updates++;
            SawEscape |= Input.WasPressed(Key.Escape);
        }

        private IEnumerator Count()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    private static (HeadlessHost host, Game game) Running()
    {
        var host = new HeadlessHost();
        var game = new SceneObject("Game").AddComponent<Game>();
        host.RunFrames(3);
        return (host, game);
    }

    [Fact]
    public void A_covering_overlay_holds_the_game_and_takes_the_input_until_it_closes()
    {
        var (host, game) = Running();
        Runtime runtime = host.Runtime;
        runtime.Input.CursorCaptured = true;
        var ad = new Probe(covers: true);
        runtime.Overlays.Show(ad);
        Assert.True(runtime.Overlays.HoldsGame);
        Assert.False(runtime.Input.CursorCaptured); // the ad needs the pointer

        int updates = game.Updates, resumes = game.Resumes;
        double time = runtime.Clock.TimeExact, real = runtime.Clock.RealTimeExact;
        long frame = runtime.Clock.FrameCount;
        runtime.Post(() => game.Posted++);
        host.Press(Key.Escape);
        host.RunFrames(30);

        Assert.Equal((updates, resumes, 0), (game.Updates, game.Resumes, game.Posted));
        Assert.Equal((time, real, frame), (runtime.Clock.TimeExact, runtime.Clock.RealTimeExact, runtime.Clock.FrameCount));
        Assert.False(game.SawEscape);
        Assert.True(ad.SawEscape);
        Assert.Equal(30, ad.FramesWithInput);
        Assert.Equal(30 * host.FrameSeconds, ad.Seconds, 3);

        ad.CloseFrom = runtime.Overlays;
        host.RunFrame(); // the overlay closes itself in this frame
        Assert.False(runtime.Overlays.HoldsGame);
        Assert.True(runtime.Input.CursorCaptured); // the game gets its capture back
        host.RunFrames(2);
        Assert.Equal(1, game.Posted); // handed over while the game was held, run once it goes on
        Assert.Equal(updates + 2, game.Updates);
        Assert.True(runtime.Clock.TimeExact > time);
    }

    [Fact]
    public void A_banner_overlay_draws_while_the_game_runs_under_it_and_gets_no_input()
    {
        var (host, game) = Running();
        Runtime runtime = host.Runtime;
        var banner = new Probe(covers: false);
        runtime.Overlays.Show(banner);
        int updates = game.Updates;
        host.Press(Key.Escape);
        host.RunFrames(10);
        Assert.False(runtime.Overlays.HoldsGame);
        Assert.Equal(updates + 10, game.Updates);
        Assert.True(game.SawEscape);
        Assert.Equal(10, banner.Frames);
        Assert.Equal(0, banner.FramesWithInput);
        Assert.Single(banner.Shapes);
    }

    [Fact]
    public void Banners_draw_under_covering_overlays_and_only_the_top_covering_one_gets_the_input()
    {
        var (host, _) = Running();
        OverlayStack stack = host.Runtime.Overlays;
        var first = new Probe(covers: true);
        var banner = new Probe(covers: false);
        var second = new Probe(covers: true);
        stack.Show(first);
        stack.Show(banner);
        stack.Show(second);
        stack.Show(second); // a second show changes nothing
        Assert.Equal(new Overlay[] { banner, first, second }, stack.DrawOrder);
        host.RunFrames(4);
        Assert.Equal((0, 4), (first.FramesWithInput, second.FramesWithInput));

        stack.Close(second);
        Assert.True(stack.HoldsGame);
        host.RunFrames(2);
        Assert.Equal(2, first.FramesWithInput);
        stack.Close(first);
        stack.Close(first); // closing what is not up does nothing
        Assert.False(stack.HoldsGame);
        Assert.Equal(new Overlay[] { banner }, stack.DrawOrder);
    }

    [Fact]
    public void An_overlay_that_fails_is_taken_off_with_a_log_line_and_the_game_goes_on()
    {
        var (host, game) = Running();
        var errors = new List<string>();
        void Note(Log.Level level, string text) { if (level == Log.Level.Error) lock (errors) errors.Add(text); }
        Log.Written += Note;
        try
        {
            var broken = new Probe(covers: true) { Throw = true };
            host.Runtime.Overlays.Show(broken);
            int updates = game.Updates;
            host.RunFrames(3);
            Assert.False(host.Runtime.Overlays.IsShown(broken));
            Assert.False(host.Runtime.Overlays.HoldsGame);
            Assert.True(game.Updates >= updates + 2);
            Assert.Contains(errors, e => e.Contains("taken off the screen", StringComparison.Ordinal));
        }
        finally { Log.Written -= Note; }
    }

    [Fact]
    public void Overlays_lay_out_for_the_windows_size()
    {
        var (host, _) = Running();
        host.Runtime.GetSystem<RenderWorld>().SetScreenSize(800, 600);
        var banner = new Probe(covers: false);
        host.Runtime.Overlays.Show(banner);
        host.RunFrame();
        Assert.Equal(new Vector2(800f, 600f), banner.Shapes[0].Area.Size);
    }
}
