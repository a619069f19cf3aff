/*
 * Stands in for the Admob, Facebook and Unity ad objects in tests that ask which ad was shown. The
 * fakes built on a list take it through their constructors and Show appends to it, so one list
 * handed to several fakes records their shows in call order. The ad events have empty add and
 * remove accessors: a subscriber is dropped and no event can reach it. An answer to a show can
 * only go through the callback or listener that two of the fakes keep. CountingHunt sits at the
 * receiving end and counts grants.
 */
using Quarry.Game.Hunt;
using Quarry.Game.Platform;
using Quarry.Game.Services;
namespace Quarry.Game.Tests.Services;

/// <summary>Fake ad objects that are loaded when the test says so and note each show in a shared list.</summary>
public sealed class FakeAdmobInterstitial(List<string> shown, string name) : IAdmobInterstitial
{
    /// <summary>
    /// Load leaves this alone, so the ad counts as loaded only once the test sets it, and stays so
    /// after a show.
    /// </summary>
    public bool Ready;
    public bool IsLoaded() => Ready;
    public void Load() { }
    public void Show() => shown.Add(name);
    public event Action? Loaded { add { } remove { } }
    public event Action<string>? FailedToLoad { add { } remove { } }
    public event Action? Closed { add { } remove { } }
}

public sealed class FakeAdmobRewardedVideo(List<string> shown) : IAdmobRewardedVideo
{
    public bool Ready;
    public bool IsLoaded() => Ready;
    public void Load() { }
    public void Show() => shown.Add("video");
    public event Action? Loaded { add { } remove { } }
    public event Action<string>? FailedToLoad { add { } remove { } }
    public event Action<AdReward>? EarnedReward { add { } remove { } }
    public event Action? Closed { add { } remove { } }
}

public sealed class FakeRewardedInterstitial(List<string> shown) : IAdmobRewardedInterstitial
{
    /// <summary>
    /// Null until Show is called, then the callback of the latest show. A test invokes it to play
    /// the network granting the reward.
    /// </summary>
    public Action<AdReward>? EarnedReward;

    public void Show(Action<AdReward> earnedReward)
    {
        shown.Add("rewarded interstitial");
        EarnedReward = earnedReward;
    }

    public event Action<string>? FailedToPresent { add { } remove { } }
    public event Action? Presented { add { } remove { } }
    public event Action? Dismissed { add { } remove { } }
}

public sealed class FakeFacebookInterstitial(List<string> shown) : IFacebookInterstitialAd
{
    public void Load() { }
    public void Show() => shown.Add("facebook");
    public void Dispose() { }
    public event Action? Loaded { add { } remove { } }
    public event Action<string>? Failed { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action? ActivityDestroyed { add { } remove { } }
}

public sealed class FakeFacebookRewarded(List<string> shown) : IFacebookRewardedVideoAd
{
    public void Load() { }
    public void Show() => shown.Add("facebook rewarded");
    public void Dispose() { }
    public event Action? Loaded { add { } remove { } }
    public event Action<string>? Failed { add { } remove { } }
    public event Action? Completed { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action? ActivityDestroyed { add { } remove { } }
}

public sealed class FakeFacebookView : IFacebookAdView
{
    public int Disposals;
    public void Load() { }
    public void Show(FacebookAdViewPosition position) { }
    public void Dispose() => Disposals++;
    public event Action? Loaded { add { } remove { } }
    public event Action<string>? Failed { add { } remove { } }
}

/// <summary>A Unity network that is started when the test says so and notes the units it is asked to show.</summary>
public sealed class FakeUnityAds(List<string> shown) : IUnityAdsClient
{
    public bool Initialized;
    /// <summary>
    /// The listener of the latest show only. A second show replaces it, so a test must answer the
    /// first one before that.
    /// </summary>
    public IUnityAdsShowListener? LastListener;
    public bool IsInitialized => Initialized;
    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener) { }
    public void Load(string adUnitId, IUnityAdsLoadListener listener) { }

    public void Show(string adUnitId, IUnityAdsShowListener listener)
    {
        shown.Add("unity " + adUnitId);
        LastListener = listener;
    }
}

/// <summary>A hunt controller that only counts what the ad service grants it, in place of granting it.</summary>
public sealed class CountingHunt : GameManager, IAdRewardReceiver
{
    public int AdsRemovedCalls, ExtraChanceCalls;
    /// <summary>
    /// These hide the base methods and do not override them. Naming IAdRewardReceiver again on the
    /// class maps the interface to the counters, while a call through a GameManager reference would
    /// still reach the base method.
    /// </summary>
    public new void RemoveAdsOnWatchAds() => AdsRemovedCalls++;
    public new void GiveExtraChanceByWatchingAD() => ExtraChanceCalls++;
}
