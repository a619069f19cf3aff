using System.Collections;
using Quarry.Engine;
using Quarry.Game.Kit;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>
/// Of the hunt controller's work, the ads: the banners of the hunt, the interstitial and the rewarded ad of the
/// remote network order, the medium rectangle. It reaches the services through the hunt's port, <see cref="HuntServices"/>.
/// </summary>
internal sealed class HuntAds(GameManager hunt) : HuntPart(hunt)
{
    private static IHuntServices Services => HuntServices.Current;

    /// <summary>Shows the banners the hunt wants, as far as the ad and remote-value services exist.</summary>
    public void ShowHuntBanners()
    {
        IHuntServices s = Services;
        if (s.isAdaptiveBanner)
        {
            s.HideAdaptiveBanner();
            if (s.isNormalBannerLoaded)
            {
                s.ShowNormalBanner();
                MoveBannerTopRight(s);
            }
            else s.InitializeAdmobBannerAd();
        }
        else
        {
            s.ShowNormalBanner();
            MoveBannerTopRight(s);
        }
        HideMediumRects();
    }

    private void MoveBannerTopRight(IHuntServices s)
    {
        if (s.ChangeBannerPositionTopRight() is { } move) StartRoutine(move);
    }

    /// <summary>Shows the first loaded interstitial in the remote order; none during a bullet-camera shot.</summary>
    public void ShowInterstitial()
    {
        if (BulletCameraShot.ActionBullet) return;
        IHuntServices s = Services;
        if (NetworkOrder.For(s.adsPriority) is not { } order) return;
        for (int i = 0; i < order.Count; i++)
        {
            if (!s.IsInterstitialLoaded(order[i])) continue;
            s.ShowInterstitialAd(NetworkOrder.Interstitial(order[i]));
            return;
        }
    }

    /// <summary>Whether any network has an interstitial ready.</summary>
    public static bool AnyInterstitialLoaded() =>
        Services.IsInterstitialLoaded(AdNetwork.Admob) || Services.IsInterstitialLoaded(AdNetwork.Facebook) || Services.IsInterstitialLoaded(AdNetwork.Unity);

    /// <summary>Shows the first rewarded ad of the remote order that is loaded; false when none is or the priority asks none.</summary>
    public static bool ShowFirstLoadedRewarded()
    {
        IHuntServices s = Services;
        if (NetworkOrder.For(s.adsPriority) is not { } order) return false;
        for (int i = 0; i < order.Count; i++)
        {
            if (!s.IsRewardedVideoLoaded(order[i])) continue;
            s.ShowRewardedVideoAd(NetworkOrder.Rewarded(order[i]));
            return true;
        }
        return false;
    }

    /// <summary>Shows the medium rectangle of whichever network has one, a moment after the panel under it came up.</summary>
    public IEnumerator ShowMediumRectBanner()
    {
        yield return Wait.RealSeconds(0.2f);
        IHuntServices s = Services;
        if (s.isMediumBannerLoaded) s.ShowMediumRectBanner();
        else s.ShowFacebookMediumRectBanner();
    }

    /// <summary>The banner as the remote values want it under the hunt's panels.</summary>
    public static void ShowOrHideNormalBanner()
    {
        if (Services.MediumRectAd) Services.ShowNormalBanner();
        else Services.HideNormalBanner();
    }

    public static void HideMediumRects()
    {
        Services.HideMediumRectBanner();
        if (Services.isFbMediumRectShowing) Services.HideFacebookMediumRectBanner();
    }
}
