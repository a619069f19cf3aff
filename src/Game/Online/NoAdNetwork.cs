/*
 * Stands in for the Admob, Facebook and Unity clients at once by doing nothing. Callbacks and
 * listeners passed to it are dropped without being called, so code that waits for an answer from
 * it waits for good. The methods that must return an ad all return the one shared NoAd, which
 * keeps no state and can therefore serve every unit and format.
 */
using Quarry.Game.Platform;
namespace Quarry.Game.Online;

/// <summary>
/// An ad network that is not there: it never finishes starting, reports itself not initialised, and
/// its ads never load, so every readiness query stays false and no ad is ever shown.
/// </summary>
public sealed class NoAdNetwork : IAdmobClient, IFacebookAdsClient, IUnityAdsClient
{
    public static readonly NoAdNetwork Instance = new();

    private NoAdNetwork() { }

    // ---- Admob ----
    public void Initialize(Action onComplete) { }
    public IAdmobInterstitial CreateInterstitial(string adUnitId) => NoAd.Instance;
    public IAdmobRewardedVideo CreateRewardedVideo(string adUnitId) => NoAd.Instance;
    /// <summary>
    /// The completion is not called even with an error, unlike a failed load of HouseAdmobClient.
    /// </summary>
    public void LoadRewardedInterstitial(string adUnitId, Action<IAdmobRewardedInterstitial?, string?> completion) { }
    public IAdmobBannerView CreateBanner(string adUnitId, AdmobBannerSize size, AdmobBannerPosition position) => NoAd.Instance;

    // ---- Facebook ----
    public bool IsAvailable => false;
    public bool IsInitialized => false;
    public void Initialize() { }
    /// <summary>
    /// Written as explicit implementations because the Admob methods above have the same names and
    /// parameters and differ only in return type, which C# does not allow as overloads. They are
    /// reached only through an IFacebookAdsClient reference.
    /// </summary>
    IFacebookInterstitialAd IFacebookAdsClient.CreateInterstitial(string placementId) => NoAd.Instance;
    IFacebookRewardedVideoAd IFacebookAdsClient.CreateRewardedVideo(string placementId) => NoAd.Instance;
    public IFacebookAdView CreateAdView(string placementId, int height) => NoAd.Instance;

    // ---- Unity ----
    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener) { }
    public void Load(string adUnitId, IUnityAdsLoadListener listener) { }
    public void Show(string adUnitId, IUnityAdsShowListener listener) { }

    /// <summary>An ad that never loads and raises no event.</summary>
    private sealed class NoAd : IAdmobInterstitial, IAdmobRewardedVideo, IAdmobBannerView,
        IFacebookInterstitialAd, IFacebookRewardedVideoAd, IFacebookAdView
    {
        public static readonly NoAd Instance = new();

        public bool IsLoaded() => false;
        public void Load() { }
        public void Show() { }
        public void Show(FacebookAdViewPosition position) { }
        public void Hide() { }
        public void Destroy() { }
        public void SetPosition(AdmobBannerPosition position) { }
        /// <summary>
        /// Has to stay empty: every holder has the same instance, so one disposing it must not
        /// affect the others.
        /// </summary>
        public void Dispose() { }

        /// <summary>
        /// The empty accessors satisfy the interfaces without storing the handler, so this
        /// instance, which lives as long as the program, does not keep subscribers in memory.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action<string>? Failed { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action<AdReward>? EarnedReward { add { } remove { } }
        public event Action? Completed { add { } remove { } }
        public event Action? ActivityDestroyed { add { } remove { } }
    }
}
