namespace Quarry.Game.Platform;

/// <summary>Which interstitial a caller asks the ad service for.</summary>
public enum InterstitialAdNetwork
{
    AdmobInterstitial = 0,
    AdmobInterstitialOnPlayButton = 1,
    UnityInterstitial = 2,
    FacebookInterstitial = 3,
    UnityVideoOrAdmobInterstitial = 4,
}

/// <summary>Which rewarded ad a caller asks the ad service for.</summary>
public enum RewardedAdNetwork
{
    AdmobRewardedVideo = 0,
    AdmobRewardedInterstitial = 1,
    UnityRewardedVideo = 2,
    FacebookRewardedVideo = 3,
    UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial = 4,
}

/// <summary>What a rewarded ad earns. Only <see cref="RemoveAds"/> and <see cref="Revive"/> grant anything in this game.</summary>
public enum RewardAdType
{
    FixedCoins = 0,
    DoubleCoins = 1,
    SkipLevel = 2,
    UnlockGun = 3,
    RemoveAds = 4,
    Revive = 5,
}

/// <summary>Where an Admob banner sits on the screen.</summary>
public enum AdmobBannerPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
