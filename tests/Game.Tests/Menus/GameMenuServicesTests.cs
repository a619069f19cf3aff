/*
 * Checks what GameMenuServices tells the menu, with and without the real service components in the
 * scene. Without them it must answer with the remote defaults; once a FirebaseManager or
 * AdsManager exists, it must pass on their current fields. The tests create these components on
 * the base class's Host and change fields or statics directly.
 */
using Quarry.Engine;
using Quarry.Game.Menus;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

public class GameMenuServicesTests : ServicesTest
{
    private static IMenuServices Menu => GameMenuServices.Instance;

    [Fact]
    public void WithoutTheServicesTheMenuReadsTheRemoteDefaultsAndNoBanner()
    {
        Assert.Equal((RemoteDefaults.MenuAds, (int)RemoteDefaults.AdsPriority, RemoteDefaults.LoadingOnMenu, RemoteDefaults.UnityAdsOnMenu, RemoteDefaults.MediumRectAndSmartBannerAd),
            (Menu.isMenuAds, Menu.adsPriority, Menu.showLoadingOnMenu, Menu.unityAdsOnMenu, Menu.MediumRectAd));
        Assert.Equal("", Menu.moreGamesLink);
        Assert.False(Menu.isAdaptiveBannerShowing);
        // Tries both values, so that an answer fixed at either one would fail.
        Reachability.IsReachable = true;
        Assert.True(Menu.isNetConnected);
        Reachability.IsReachable = false;
        Assert.False(Menu.isNetConnected);
    }

    [Fact]
    public void TheMenuReadsTheServicesFieldsOnceTheyAreThere()
    {
        var remote = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        // Lets the component start up first, so that its own start cannot overwrite the values set
        // next.
        Host.RunFrame();
        remote.moreGamesLink = "https://studio.example.org/games";
        remote.adsPriority = 3;
        Assert.Equal("https://studio.example.org/games", Menu.moreGamesLink);
        Assert.Equal(3, Menu.adsPriority);
    }

    /// <summary>
    /// The first row meets all three conditions and each later row breaks exactly one, so a
    /// condition that was ignored would show up in its own row.
    /// </summary>
    [Theory]
    // adaptive banner loaded, online, ad pause: on the screen
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, false)]
    public void TheAdaptiveBannerIsOnTheScreenOnlyLoadedOnlineAndOutsideTheAdPause(bool loaded, bool online, bool paused, bool showing)
    {
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        Host.RunFrame();
        ads.isAdaptiveBannerLoaded = loaded;
        AdsManager.isNetConnected = online;
        AdsManager.isAdsRemovedByReward = paused;
        Assert.Equal(showing, Menu.isAdaptiveBannerShowing);
    }
}
