namespace Quarry.Game.Platform;

/// <summary>
/// The ad network the game calls Facebook: interstitials, rewarded videos and ad views (banners and
/// rectangles). Events may arrive on any thread; the ad service hands them to the frame thread.
/// </summary>
public interface IFacebookAdsClient
{
    /// <summary>Whether this network runs on this platform at all; where it does not, it is never started.</summary>
    bool IsAvailable { get; }

    bool IsInitialized { get; }

    void Initialize();

    IFacebookInterstitialAd CreateInterstitial(string placementId);

    IFacebookRewardedVideoAd CreateRewardedVideo(string placementId);

    /// <summary>An ad view of the given height in points: 50 for the banner, 250 for the rectangle.</summary>
    IFacebookAdView CreateAdView(string placementId, int height);
}

public enum FacebookAdViewPosition { Top, Bottom }

public interface IFacebookInterstitialAd : IDisposable
{
    void Load();
    void Show();
    event Action? Loaded;
    event Action<string>? Failed;
    event Action? Closed;
    event Action? ActivityDestroyed;
}

public interface IFacebookRewardedVideoAd : IDisposable
{
    void Load();
    void Show();
    event Action? Loaded;
    event Action<string>? Failed;
    event Action? Completed;
    event Action? Closed;
    event Action? ActivityDestroyed;
}

public interface IFacebookAdView : IDisposable
{
    void Load();
    void Show(FacebookAdViewPosition position);
    event Action? Loaded;
    event Action<string>? Failed;
}
