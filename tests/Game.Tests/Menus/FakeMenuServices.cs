/*
 * Stands in for the menu's services so that a test can decide what they answer and read back what
 * was asked of them. Tests set the properties and the readiness fields, run the menu, then look at
 * Calls and Shown. No request shows an ad or changes a property: showing a banner, for instance,
 * leaves isAdaptiveBannerShowing as the test set it.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Menus;
using Quarry.Game.Platform;

namespace Quarry.Game.Tests.Menus;

/// <summary>Services whose remote values a test sets and whose ad readiness it decides; it writes down every request.</summary>
internal sealed class FakeMenuServices : IMenuServices
{
    /// <summary>
    /// Holds method names in the order of the calls, and analytics events as "event " plus their
    /// name, as in "event MainMenu_Panel".
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Interstitials are recorded here by network and do not appear in Calls.
    /// </summary>
    public readonly List<InterstitialAdNetwork> Shown = new();
    public readonly HashSet<InterstitialAdNetwork> Ready = new();
    /// <summary>
    /// Independent of Ready: the play button's interstitial can be loaded while the ordinary one is
    /// not.
    /// </summary>
    public bool AdmobOnPlayReady;

    /// <summary>
    /// The defaults describe a player online with menu ads on and priority 1; banners and the
    /// optional features stay off until a test asks for them.
    /// </summary>
    public bool isMenuAds { get; set; } = true;
    public bool isAdaptiveBanner { get; set; }
    public bool MediumRectAd { get; set; }
    public bool showLoadingOnMenu { get; set; }
    public bool unityAdsOnMenu { get; set; }
    public bool isNewInterstitialOnPlayButton { get; set; }
    public bool showTapToStartButton { get; set; }
    public int adsPriority { get; set; } = 1;
    public string moreGamesLink { get; set; } = "";
    public bool isNetConnected { get; set; } = true;
    public bool isMediumBannerLoaded { get; set; }
    public bool isFbMediumRectShowing { get; set; }
    public bool isAdaptiveBannerShowing { get; set; }

    /// <summary>
    /// Counts exact matches only, so an event needs its "event " prefix.
    /// </summary>
    public int Count(string call) => Calls.FindAll(c => c == call).Count;

    public void LogCustomEvent(string eventName) => Calls.Add("event " + eventName);
    public void ShowNormalBanner() => Calls.Add(nameof(ShowNormalBanner));
    public void HideNormalBanner() => Calls.Add(nameof(HideNormalBanner));
    public void ShowAdaptiveBanner() => Calls.Add(nameof(ShowAdaptiveBanner));
    public void ShowMediumRectBanner() => Calls.Add(nameof(ShowMediumRectBanner));
    public void HideMediumRectBanner() => Calls.Add(nameof(HideMediumRectBanner));
    public void ShowFacebookMediumRectBanner() => Calls.Add(nameof(ShowFacebookMediumRectBanner));
    public void HideFacebookMediumRectBanner() => Calls.Add(nameof(HideFacebookMediumRectBanner));

    /// <summary>
    /// Records the request and returns null, so there is no routine for the caller to run.
    /// </summary>
    public IEnumerator? ChangeBannerPositionTop()
    {
        Calls.Add(nameof(ChangeBannerPositionTop));
        return null;
    }

    public bool IsAdmobInterstitialLoaded() => Ready.Contains(InterstitialAdNetwork.AdmobInterstitial);
    public bool IsFacebookInterstitialLoaded() => Ready.Contains(InterstitialAdNetwork.FacebookInterstitial);
    public bool IsUnityInterstitialLoaded() => Ready.Contains(InterstitialAdNetwork.UnityInterstitial);
    public bool IsAdmobInterstitialLoadedOnPlayButton() => AdmobOnPlayReady;
    /// <summary>
    /// Records the request even if the network is not in Ready, which lets a test see a show that
    /// skipped the readiness check.
    /// </summary>
    public void ShowInterstitialAd(InterstitialAdNetwork network) => Shown.Add(network);
    public void GetTime() => Calls.Add(nameof(GetTime));

    public void CreateServices(SceneObject survivor)
    {
        Calls.Add(nameof(CreateServices));
        survivor.AddComponent<SoundSource>(); // something to keep, as the real services would be
    }
}
