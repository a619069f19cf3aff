namespace Quarry.Game.Platform;

/// <summary>
/// The ad network the game calls Admob: interstitials, rewarded videos, rewarded interstitials and
/// banner views. Its callbacks and the events of its ad objects may arrive on any thread; the ad
/// service hands them to the frame thread before they touch its fields.
/// </summary>
public interface IAdmobClient
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    IAdmobInterstitial CreateInterstitial(string adUnitId);

    IAdmobRewardedVideo CreateRewardedVideo(string adUnitId);

    /// <summary>Loads a rewarded interstitial; the completion receives the loaded ad, or null and the error's text.</summary>
    void LoadRewardedInterstitial(string adUnitId, Action<IAdmobRewardedInterstitial?, string?> completion);

    IAdmobBannerView CreateBanner(string adUnitId, AdmobBannerSize size, AdmobBannerPosition position);
}

/// <summary>The sizes of Admob banner views: the standard strip, the anchored adaptive strip at full screen width, the medium rectangle.</summary>
public enum AdmobBannerSize { Standard, AnchoredAdaptive, MediumRectangle }

/// <summary>The reward record a network reports when a rewarded ad was watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);

public interface IAdmobInterstitial
{
    bool IsLoaded();
    void Load();
    void Show();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Closed;
}

public interface IAdmobRewardedVideo
{
    bool IsLoaded();
    void Load();
    void Show();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action<AdReward>? EarnedReward;
    event Action? Closed;
}

/// <summary>A loaded rewarded interstitial: shown once, with the callback that receives the reward.</summary>
public interface IAdmobRewardedInterstitial
{
    void Show(Action<AdReward> earnedReward);
    event Action<string>? FailedToPresent;
    event Action? Presented;
    event Action? Dismissed;
}

/// <summary>A banner view: on screen as soon as it has loaded, unless hidden.</summary>
public interface IAdmobBannerView
{
    void Load();
    void Show();
    void Hide();
    void Destroy();
    void SetPosition(AdmobBannerPosition position);
    event Action? Loaded;
    event Action<string>? FailedToLoad;
}
