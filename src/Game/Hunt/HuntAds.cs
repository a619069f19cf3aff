using System.Collections;
using Quarry.Engine;
using Quarry.Game.Kit;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the hunt's one way to the ad and remote-value services: the banners of the hunt, the interstitial and the rewarded ad of the remote network order, the medium rectangle.</summary>
internal sealed class HuntAds(GameManager hunt) : HuntPart(hunt)
{
    internal static AdsManager? LivingAds => AdsManager.Instance is { IsDestroyed: false } ads ? ads : null;

    internal static int AdsPriority => FirebaseManager.Instance?.adsPriority ?? RemoteDefaults.AdsPriority;

    /// <summary>Shows the banners the hunt wants, as far as the ad and remote-value services exist.</summary>
    public void ShowHuntBanners()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads == null) return;
        bool adaptive = FirebaseManager.Instance?.isAdaptiveBanner ?? false;
        if (adaptive)
        {
            ads.HideAdaptiveBanner();
            if (ads.isNormalBannerLoaded)
            {
                ads.ShowNormalBanner();
                StartRoutine(ads.ChangeBannerPosition(AdmobBannerPosition.TopRight));
            }
            else ads.InitializeAdmobBannerAd();
        }
        else
        {
            ads.ShowNormalBanner();
            StartRoutine(ads.ChangeBannerPosition(AdmobBannerPosition.TopRight));
        }
        ads.HideMediumRectBanner();
        if (ads.isFbMediumRectShowing) ads.HideFacebookMediumRectBanner();
    }

    /// <summary>Shows the first loaded interstitial in the remote order; none during a bullet-camera shot.</summary>
    public void ShowInterstitial()
    {
        if (BulletCameraShot.ActionBullet) return;
        AdsManager? ads = AdsManager.Instance;
        if (ads == null || NetworkOrder.For(AdsPriority) is not { } order) return;
        for (int i = 0; i < order.Count; i++)
        {
            if (!InterstitialLoaded(ads, order[i])) continue;
            ads.ShowInterstitialAd(NetworkOrder.Interstitial(order[i]));
            return;
        }
    }

    private static bool InterstitialLoaded(AdsManager ads, AdNetwork network) => network switch
    {
        AdNetwork.Admob => ads.IsAdmobInterstitialLoaded(),
        AdNetwork.Facebook => ads.IsFacebookInterstitialLoaded(),
        _ => ads.IsUnityInterstitialLoaded(),
    };

    /// <summary>Whether any network has an interstitial ready.</summary>
    internal static bool AnyInterstitialLoaded(AdsManager ads) =>
        ads.IsAdmobInterstitialLoaded() || ads.IsFacebookInterstitialLoaded() || ads.IsUnityInterstitialLoaded();

    private static bool RewardedLoaded(AdsManager ads, AdNetwork network) => network switch
    {
        AdNetwork.Admob => ads.IsAdmobRewardedVideoLoaded(),
        AdNetwork.Facebook => ads.IsFacebookRewardedVideoLoaded(),
        _ => ads.IsUnityRewardedVideoLoaded(),
    };

    /// <summary>The first network of <paramref name="order"/> whose rewarded ad is loaded; null when none is.</summary>
    internal static RewardedAdNetwork? FirstLoadedRewarded(AdsManager? ads, IReadOnlyList<AdNetwork> order)
    {
        if (ads == null) return null;
        for (int i = 0; i < order.Count; i++)
            if (RewardedLoaded(ads, order[i])) return NetworkOrder.Rewarded(order[i]);
        return null;
    }

    /// <summary>Shows the medium rectangle of whichever network has one, a moment after the panel under it came up.</summary>
    public IEnumerator ShowMediumRectBanner()
    {
        yield return Wait.RealSeconds(0.2f);
        AdsManager? ads = AdsManager.Instance;
        if (ads == null) yield break;
        if (ads.isMediumBannerLoaded) ads.ShowMediumRectBanner();
        else ads.ShowFacebookMediumRectBanner();
    }

    internal static void ShowOrHideNormalBanner(AdsManager? ads)
    {
        if (ads == null) return;
        if (FirebaseManager.Instance?.MediumRectAd ?? RemoteDefaults.MediumRectAndSmartBannerAd) ads.ShowNormalBanner();
        else ads.HideNormalBanner();
    }

    internal static void HideMediumRects(AdsManager? ads)
    {
        if (ads == null) return;
        ads.HideMediumRectBanner();
        if (ads.isFbMediumRectShowing) ads.HideFacebookMediumRectBanner();
    }
}
