using System.Collections;
using Quarry.Engine;

namespace Quarry.Game;

/// <summary>
/// The ad service, kept across scene loads. For now it carries only what the hunt's start asks of it —
/// the banner flags and operations, which do nothing yet; the ad networks and their banners come with the
/// online services.
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>The living service, or null while none exists (the hunt then shows no banners).</summary>
    public static AdsManager? Instance;

    public bool isNormalBannerLoaded;
    public bool isFbMediumRectShowing;

    protected override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowNormalBanner() { }
    public void HideAdaptiveBanner() { }
    public void InitialzeAdmobBannerAd() { }
    public void HideMediumRectBanner() { }
    public void HideFacebookMediumRectBanner() { }

    /// <summary>Moves the normal banner to <paramref name="position"/> once it is loaded.</summary>
    public IEnumerator ChangeBannerPosition(AdmobBannerPosition position)
    {
        yield break;
    }
}
