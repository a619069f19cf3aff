/*
 * Follows the loading scene from the splash panel through the loading bar to the menu, with fake
 * services deciding whether a start button stands in between. OpenSplash loads the scene and runs
 * one frame, after which tests move the clock by seconds and look at which panel or scene is
 * active. The splash lasts about two seconds and the bar about ten, so many waits are chosen to
 * fall just before or after those points. Changing either length means changing these waits.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Platform;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public class SplashTests
{
    /// <summary>
    /// The services go in through the world's constructor, so they are current before the scene
    /// loads and asks for them.
    /// </summary>
    private static (MenuWorld world, SplashScreen splash) OpenSplash(FakeMenuServices? services = null)
    {
        var world = new MenuWorld(services: services);
        world.Runtime.Scenes.Load(SceneNames.Loading);
        world.Frames(1);
        return (world, SceneObject.FindComponent<SplashScreen>()!);
    }

    [Fact]
    public void Without_the_tap_flag_the_menu_comes_after_the_splash_and_the_bar_by_itself()
    {
        (MenuWorld world, SplashScreen splash) = OpenSplash();
        Assert.True(splash.splashPanel!.ActiveSelf);
        Assert.False(splash.loadingPanel!.ActiveSelf);
        Assert.False(splash.startButton!.ActiveSelf);
        world.Seconds(2.1f);
        Assert.False(splash.splashPanel.ActiveSelf);
        Assert.True(splash.loadingPanel.ActiveSelf);
        Assert.True(splash.loadingBar!.FillAmount < 0.05f, "the bar starts again from empty after the splash");
        // About 11.8 seconds have passed in all, still short of the end of the bar, so the loading
        // scene must be active.
        world.Seconds(9.7f);
        Assert.Equal(SceneNames.Loading, world.Runtime.Scenes.ActiveSceneName);
        Assert.True(world.Host.RunUntil(() => world.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 3));
        Assert.InRange(world.Runtime.Clock.RealTime, 12f, 14f);
        Assert.False(SceneObject.FindComponent<SplashScreen>() != null, "the splash scene is gone");
    }

    [Fact]
    public void With_the_tap_flag_the_menu_waits_for_the_start_button()
    {
        var services = new FakeMenuServices { showTapToStartButton = true };
        (MenuWorld world, SplashScreen splash) = OpenSplash(services);
        world.Seconds(12.5f);
        Assert.True(splash.startButton!.ActiveSelf);
        // Ten more seconds show that nothing but the player starts the menu here, and that no
        // advertisement appears on its own.
        world.Seconds(10f);
        Assert.Equal(SceneNames.Loading, world.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(services.Shown);
        splash.startButton.GetComponent<Button>()!.Click();
        Assert.True(world.Host.RunUntil(() => world.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 5));
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void The_start_button_shows_the_play_interstitial_only_when_wanted_and_ready(bool menuAds, bool newOnPlay, bool ready, bool shown)
    {
        var services = new FakeMenuServices { showTapToStartButton = true, isMenuAds = menuAds, isNewInterstitialOnPlayButton = newOnPlay, AdmobOnPlayReady = ready };
        (_, SplashScreen splash) = OpenSplash(services);
        // StartGame is called directly, without waiting for the button. Each call checks the flags
        // and readiness anew, so two calls give two advertisements or none; all three conditions
        // must hold.
        splash.StartGame();
        splash.StartGame();
        Assert.Equal(shown ? new[] { InterstitialAdNetwork.AdmobInterstitialOnPlayButton, InterstitialAdNetwork.AdmobInterstitialOnPlayButton } : Array.Empty<InterstitialAdNetwork>(), services.Shown);
    }

    [Fact]
    public void The_services_are_made_on_an_object_that_lives_on_into_the_menu()
    {
        (MenuWorld world, _) = OpenSplash();
        Assert.Contains(nameof(IMenuServices.CreateServices), world.Services.Calls);
        SceneObject services = SceneObject.Find("Services")!;
        // Objects in the persistent scene are not destroyed when another scene loads, which is
        // what carries the services over into the menu.
        Assert.Same(world.Runtime.PersistentScene, services.Scene);
        world.Runtime.Scenes.Load(SceneNames.Menu);
        world.Frames(2);
        Assert.False(services.IsDestroyed);
    }

    [Fact]
    public void Without_services_the_splash_leaves_no_empty_object_behind()
    {
        // MenuWorld's constructor would put in fake services, so this test only borrows its reset,
        // which leaves NoMenuServices current, and makes its own host.
        MenuWorld.ResetStatics();
        var host = new HeadlessHost();
        LoadingScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SceneNames.Loading);
        host.RunFrames(1);
        Assert.Null(SceneObject.Find("Services"));
        Assert.Empty(host.Runtime.PersistentScene.Roots);
    }

    [Fact]
    public void The_subtitle_types_itself_under_the_title()
    {
        (MenuWorld world, _) = OpenSplash();
        Text subtitle = SceneObject.Find("Subtitle")!.GetComponent<Text>()!;
        // One frame has run, so typing has begun but is far from done. All 41 characters must then
        // be there within another 1.8 seconds, before the splash leaves.
        Assert.True(subtitle.Content.Length is > 0 and < 5);
        world.Seconds(1.8f);
        Assert.Equal("Hunt the giants before the sun goes down.", subtitle.Content);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)] // a busy machine: frames slower than the typing
    public void The_splash_leaves_only_once_its_tagline_is_typed_out(float frame)
    {
        (MenuWorld world, SplashScreen splash) = OpenSplash();
        // The frame length changes only after the opening frame. At 0.1 seconds a frame, the typer
        // must add several characters a frame to finish in time.
        world.Host.FrameSeconds = frame;
        Text subtitle = SceneObject.Find("Subtitle")!.GetComponent<Text>()!;
        while (splash.splashPanel!.ActiveSelf && world.Runtime.Clock.Time < 10f) world.Frames(1);
        Assert.False(splash.splashPanel.ActiveSelf);
        Assert.Equal("Hunt the giants before the sun goes down.", subtitle.Content);
        // The upper bound allows two of the slow frames, so the tagline must not hold the splash
        // back noticeably at either rate.
        Assert.InRange(world.Runtime.Clock.Time, SplashScreen.SplashSeconds, SplashScreen.SplashSeconds + 0.2f);
    }

    [Fact]
    public void The_splash_waits_for_a_tagline_still_being_typed()
    {
        (MenuWorld world, SplashScreen splash) = OpenSplash();
        // The first character needs no pause, so 40 pauses of 0.1 seconds make 4. At 3 seconds the
        // usual splash time is over but typing is not; at 4.5 both are.
        splash.tagline!.letterPause = 0.1f; // 41 characters: 4 seconds
        world.Seconds(3f);
        Assert.True(splash.splashPanel!.ActiveSelf);
        world.Seconds(1.5f);
        Assert.False(splash.splashPanel.ActiveSelf);
    }

    [Fact]
    public void Any_key_but_the_full_screen_key_starts_once_the_button_shows()
    {
        var services = new FakeMenuServices { showTapToStartButton = true };
        (MenuWorld world, SplashScreen splash) = OpenSplash(services);
        Assert.Equal("CLICK TO START", splash.startButton!.FindChild("Label")!.GetComponent<Text>()!.Content);
        world.Seconds(5f);
        // An early key is dropped, not remembered: the button still appears and waits after the
        // bar has filled.
        world.Host.Press(Key.Space); // before the button: nothing to start yet
        world.Seconds(7.5f);
        Assert.True(splash.startButton.ActiveSelf);
        // F11 switches full screen, so it must not start the game as well; Enter afterwards shows
        // that other keys still do.
        world.Host.Press(Key.F11);
        world.Seconds(2f);
        Assert.Equal(SceneNames.Loading, world.Runtime.Scenes.ActiveSceneName);
        world.Host.Press(Key.Enter);
        Assert.True(world.Host.RunUntil(() => world.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 5));
    }
}
