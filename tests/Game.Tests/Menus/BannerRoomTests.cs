/*
 * Opens the menu with the adaptive banner switched on and checks that the layout makes room for
 * it. The Menu helper sets up both sources the code reads, the fake services and a FirebaseManager
 * instance, before it opens the menu at a given screen size. The tests then compare button areas
 * with the banner's rectangle, look at the showcase camera's viewport, and try the two cases in
 * which nothing may move: ads paused by a reward, and remote values not yet there. Dispose clears
 * the statics they share.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Scenes;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Menus;

/// <summary>
/// Nothing the player needs sits under a banner: on every menu panel, with the adaptive banner at the
/// bottom, no button the pointer can reach lies under it (the layout lifts the bottom rows and the
/// showcase camera's picture clear of it); and during the day without ads everything stands where it
/// stands without a banner.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class BannerRoomTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after every test case. The statics outlive the test's own world, so a
    /// leftover instance or ad pause would change the next menu that is opened.
    /// </summary>
    public void Dispose()
    {
        MenuWorld.ResetStatics();
        FirebaseManager.Instance = null;
        FirebaseManager.isVariablesFetched = false;
        AdsManager.isAdsRemovedByReward = false;
    }

    /// <summary>The menu with the remote values that put the adaptive banner in the menus.</summary>
    private static MenuWorld Menu(Vector2 screen)
    {
        var world = new MenuWorld(services: new FakeMenuServices { isAdaptiveBanner = true, isAdaptiveBannerShowing = true });
        var remote = new SceneObject("Remote").AddComponent<FirebaseManager>();
        // Left disabled, the component only holds the values set here by hand.
        remote.Enabled = false;
        remote.isAdaptiveBanner = remote.isAdmob = true;
        // The object exists before the menu is opened, so it has to outlast a scene load for
        // Instance to stay usable.
        remote.SceneObject.SurviveSceneLoads();
        FirebaseManager.Instance = remote;
        // Must come before OpenMenu, so that the menu is laid out for this size from the start.
        world.Runtime.GetSystem<InterfaceSystem>().ScreenSize = screen;
        world.OpenMenu();
        return world;
    }

    /// <summary>
    /// Crosses the panels with a 16:9, a 4:3 and a very wide screen, because the canvas and the
    /// banner's share of it change with the shape.
    /// </summary>
    public static TheoryData<string, float, float> PanelsAndScreens()
    {
        var data = new TheoryData<string, float, float>();
        foreach ((float w, float h) in new[] { (1920f, 1080f), (1440f, 1080f), (2560f, 1080f) })
            foreach (string panel in MenuPanels.All)
                if (panel != "LoadingPanel") data.Add(panel, w, h); // the loading panel has no buttons
        return data;
    }

    [Theory]
    [MemberData(nameof(PanelsAndScreens))]
    public void NoButtonOfAMenuPanelLiesUnderTheAdaptiveBanner(string panel, float width, float height)
    {
        MenuWorld world = Menu(new Vector2(width, height));
        world.Menu.PanelSelect(panel);
        world.Host.RunSeconds(2f); // the button rows glide to their places
        InterfaceSystem ui = world.Runtime.GetSystem<InterfaceSystem>();
        // Brings the rectangles up to date after the last frame, before they are measured.
        ui.Layout();
        Canvas canvas = SceneObject.Find("Menu Canvas")!.GetComponent<Canvas>()!;
        UiRect banner = BannerGeometry.OnCanvas(AdmobBannerSize.AnchoredAdaptive, AdmobBannerPosition.Bottom, canvas.Size);

        var reachable = new List<Button>();
        SceneObject.FindComponents(reachable);
        reachable.RemoveAll(b => !b.IsActiveAndEnabled || !b.Interactable || !Visible(b));
        // Without this, a panel whose buttons were all filtered out would pass the loop below
        // unchecked.
        Assert.NotEmpty(reachable);
        foreach (Button b in reachable)
        {
            // A button that only touches the banner's edge passes: the shared area then has no
            // height, and the product is 0.
            UiRect overlap = b.Rect.Area.Intersect(banner);
            Assert.True(overlap.Width * overlap.Height <= 0f, $"{panel} at {width} × {height}: the button \"{b.Name}\" ({b.Rect.Area}) lies under the banner ({banner})");
        }
    }

    /// <summary>A button the pointer can reach: not scrolled out of its view.</summary>
    private static bool Visible(Button b)
    {
        // Judges a button by the graphic it targets, or else by one on its own object; with
        // neither, it counts as out of reach.
        Graphic? target = b.Target ?? b.GetComponent<Graphic>();
        if (target == null) return false;
        // Inside a scrolling view more than one unit of width must remain after clipping, so a
        // sliver at the edge does not count as reachable.
        return !target.IsClipped || target.Clip.Intersect(target.Area).Width > 1f;
    }

    [Fact]
    public void TheShowcaseCamerasPictureIsLiftedClearOfTheBannerAndTheBarShown()
    {
        MenuWorld world = Menu(new Vector2(1920f, 1080f));
        world.Menu.PanelSelect("AnimalSelectionPanel");
        world.Host.RunFrames(3);
        AdaptiveBannerUI layout = AdaptiveBannerUI.Instance!;
        Assert.True(layout.isAdjustedUI);
        Assert.True(layout.GetComponent<Image>()!.Enabled);
        Camera showcase = world.Menu.MovingCam!.GetComponent<Camera>()!;
        Assert.Same(showcase, layout.gunsDinosCam);
        ScreenRect picture = showcase.Viewport.ClampedToUnit();
        // The picture keeps its top at 0 and gives up the banner's share at the bottom. A banner
        // of 108 units would put the bottom edge at 0.9.
        Assert.Equal(1f - MenuScene.BannerHeight / 1080f, picture.Bottom, 4);
        Assert.Equal(0f, picture.Y);
    }

    [Fact]
    public void DuringTheDayWithoutAdsTheMenuStandsAsWithoutABanner()
    {
        // Set before the menu is opened, so that the layout meets the pause from its first frame.
        AdsManager.isAdsRemovedByReward = true;
        MenuWorld world = Menu(new Vector2(1920f, 1080f));
        world.Host.RunFrames(3);
        AdaptiveBannerUI layout = AdaptiveBannerUI.Instance!;
        Assert.False(layout.GetComponent<Image>()!.Enabled);
        Assert.All(layout.uiObjects, o => Assert.Equal(Vector2.Zero, o.obj!.Rect.Position));
        Assert.Equal(ScreenRect.Full, layout.gunsDinosCam!.Viewport);
        // Assert.All passes on an empty list, so this line is what gives the position check its
        // worth.
        Assert.NotEmpty(layout.uiObjects);
    }

    [Fact]
    public void TheLayoutWaitsForTheRemoteValuesAndMovesOnlyOnce()
    {
        MenuWorld world = Menu(new Vector2(1920f, 1080f));
        // Menu has already opened with the value on, so the test takes it away, puts the layout
        // back to its unmoved state and switches the object off and on to make it wait afresh.
        FirebaseManager.Instance!.isAdmob = false;
        AdaptiveBannerUI layout = AdaptiveBannerUI.Instance!;
        layout.isAdjustedUI = false;
        layout.OnResetUI();
        layout.SceneObject.SetActive(false);
        layout.SceneObject.SetActive(true);
        // Thirty frames without the value must move nothing; once it is set, two frames are
        // enough.
        world.Host.RunFrames(30);
        Assert.False(layout.isAdjustedUI);
        Assert.All(layout.uiObjects, o => Assert.Equal(Vector2.Zero, o.obj!.Rect.Position));
        FirebaseManager.Instance.isAdmob = true;
        world.Host.RunFrames(2);
        Assert.True(layout.isAdjustedUI);
        Assert.All(layout.uiObjects, o => Assert.Equal(o.position, o.obj!.Rect.Position));
    }
}
