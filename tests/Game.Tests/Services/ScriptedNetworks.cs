/*
 * Stands in for the Admob, Facebook and Unity ad networks so that tests decide when, and whether,
 * an ad loads, fails, pays out or closes. Code under test calls a client, which notes the call and
 * keeps the ad object or callback involved; nothing is answered by itself. The test then finds
 * that object and calls one of its Report methods, which raises the event through NetworkThread on
 * another thread and returns once the handlers have finished. State such as Ready or Initialized
 * is changed on the test's thread before the event goes out.
 */
using Quarry.Game.Platform;
namespace Quarry.Game.Tests.Services;

/// <summary>Runs <paramref name="report"/> on a thread of its own, as a network reports, and waits for it.</summary>
public static class NetworkThread
{
    /// <summary>
    /// The join means the handlers' effects can be checked right after this returns. It also means
    /// a handler must not wait for the calling thread, or neither would go on.
    /// </summary>
    public static void Report(Action report)
    {
        var worker = new Thread(() => report());
        worker.Start();
        worker.Join();
    }
}

/// <summary>
/// An Admob client under the test's control: it notes every call, keeps every ad object it made, and the
/// test makes those report their events (from a network thread) when it likes — or never.
/// </summary>
public sealed class ScriptedAdmob : IAdmobClient
{
    public List<string> Calls { get; } = new();
    public List<ScriptedAdmobAd> Ads { get; } = new();
    public List<(string unit, Action<IAdmobRewardedInterstitial?, string?> completion)> RewardedInterstitialLoads { get; } = new();
    /// <summary>
    /// Null until Initialize is called, so FinishStarting needs that call first.
    /// </summary>
    public Action? InitializeDone;

    public void Initialize(Action onComplete)
    {
        Calls.Add("initialize");
        InitializeDone = onComplete;
    }

    public IAdmobInterstitial CreateInterstitial(string adUnitId) => Make("interstitial", adUnitId, null, null);

    public IAdmobRewardedVideo CreateRewardedVideo(string adUnitId) => Make("rewarded video", adUnitId, null, null);

    public void LoadRewardedInterstitial(string adUnitId, Action<IAdmobRewardedInterstitial?, string?> completion)
    {
        Calls.Add("load rewarded interstitial " + adUnitId);
        // The completion is only kept. The test calls it with an ad or with an error text, so the
        // load stays open until then.
        RewardedInterstitialLoads.Add((adUnitId, completion));
    }

    public IAdmobBannerView CreateBanner(string adUnitId, AdmobBannerSize size, AdmobBannerPosition position) => Make("banner", adUnitId, size, position);

    /// <summary>
    /// Notes the call and keeps the new ad. Size and position are null for full-screen ads and then
    /// left out of the note, so an interstitial for unit "a" is noted as "create interstitial a",
    /// while a banner's note ends with its size and position.
    /// </summary>
    private ScriptedAdmobAd Make(string kind, string unit, AdmobBannerSize? size, AdmobBannerPosition? position)
    {
        Calls.Add($"create {kind} {unit}" + (size != null ? $" {size} {position}" : ""));
        var ad = new ScriptedAdmobAd(kind, unit) { Size = size, Position = position };
        Ads.Add(ad);
        return ad;
    }

    /// <summary>
    /// Finds the newest ad of a kind and throws if none was made, so a test fails here when the
    /// code under test never asked for one.
    /// </summary>
    public ScriptedAdmobAd Last(string kind) => Ads.Last(a => a.Kind == kind);

    /// <summary>
    /// Evaluated anew at each enumeration, so a kept result also shows ads made later.
    /// </summary>
    public IEnumerable<ScriptedAdmobAd> Of(string kind) => Ads.Where(a => a.Kind == kind);

    /// <summary>The network finishes starting, from its own thread.</summary>
    public void FinishStarting() => NetworkThread.Report(InitializeDone!);
}

/// <summary>An Admob interstitial, rewarded video or banner view that reports what the test tells it to.</summary>
public sealed class ScriptedAdmobAd(string kind, string unit) : IAdmobInterstitial, IAdmobRewardedVideo, IAdmobBannerView
{
    public string Kind { get; } = kind;
    public string Unit { get; } = unit;
    public AdmobBannerSize? Size;
    public AdmobBannerPosition? Position;
    /// <summary>
    /// Ready is what IsLoaded answers: ReportLoaded sets it and ReportClosed clears it, while a
    /// failed load leaves it alone. Destroyed is only a note, and later calls are still counted.
    /// </summary>
    public bool Ready, Hidden, Destroyed;
    public int Loads, Shows;

    public bool IsLoaded() => Ready;
    public void Load() => Loads++;
    /// <summary>
    /// Showing also undoes an earlier Hide, so Hidden tells the state after the last of the two
    /// calls.
    /// </summary>
    public void Show()
    {
        Shows++;
        Hidden = false;
    }
    public void Hide() => Hidden = true;
    public void Destroy() => Destroyed = true;
    public void SetPosition(AdmobBannerPosition position) => Position = position;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;

    public void ReportLoaded()
    {
        // Set before the event goes out, so a handler that asks IsLoaded gets true.
        Ready = true;
        NetworkThread.Report(() => Loaded?.Invoke());
    }

    public void ReportFailed(string error) => NetworkThread.Report(() => FailedToLoad?.Invoke(error));
    public void ReportEarned() => NetworkThread.Report(() => EarnedReward?.Invoke(new AdReward("coins", 1)));

    public void ReportClosed()
    {
        // Cleared before the event goes out, so a handler that checks the ad on closing finds it
        // used up and has to load again.
        Ready = false;
        NetworkThread.Report(() => Closed?.Invoke());
    }
}

public sealed class ScriptedRewardedInterstitial : IAdmobRewardedInterstitial
{
    /// <summary>
    /// The reward callback of the latest Show, null before the first. Unlike the events below, the
    /// test calls it directly, so it runs on whichever thread the test picks.
    /// </summary>
    public Action<AdReward>? Earned;
    public int Shows;

    public void Show(Action<AdReward> earnedReward)
    {
        Shows++;
        Earned = earnedReward;
    }

    public event Action<string>? FailedToPresent;
    public event Action? Presented;
    public event Action? Dismissed;

    public void ReportPresented() => NetworkThread.Report(() => Presented?.Invoke());
    public void ReportDismissed() => NetworkThread.Report(() => Dismissed?.Invoke());
    public void ReportFailedToPresent() => NetworkThread.Report(() => FailedToPresent?.Invoke("failed"));
}

/// <summary>A Facebook network that is there (as on Android) when the test says so, with ads under the test's control.</summary>
public sealed class ScriptedFacebook : IFacebookAdsClient
{
    public bool Available = true;
    public bool Initialized;
    public List<string> Calls { get; } = new();
    public List<ScriptedFacebookAd> Ads { get; } = new();

    /// <summary>
    /// Reading this property leaves a note in Calls, so a test can tell whether and when
    /// availability was asked. IsInitialized leaves none.
    /// </summary>
    public bool IsAvailable
    {
        get
        {
            Calls.Add("is available");
            return Available;
        }
    }

    public bool IsInitialized => Initialized;
    /// <summary>
    /// Only notes the call; Initialized stays as it was until the test sets it.
    /// </summary>
    public void Initialize() => Calls.Add("initialize");

    public IFacebookInterstitialAd CreateInterstitial(string placementId) => Make("interstitial " + placementId);
    public IFacebookRewardedVideoAd CreateRewardedVideo(string placementId) => Make("rewarded video " + placementId);
    public IFacebookAdView CreateAdView(string placementId, int height) => Make($"view {placementId} {height}");

    private ScriptedFacebookAd Make(string what)
    {
        Calls.Add("create " + what);
        var ad = new ScriptedFacebookAd(what);
        Ads.Add(ad);
        return ad;
    }

    /// <summary>
    /// Matches the start of the note made at creation: "view" finds the newest ad view whatever its
    /// placement and height. Throws if nothing matches.
    /// </summary>
    public ScriptedFacebookAd Last(string prefix) => Ads.Last(a => a.What.StartsWith(prefix, StringComparison.Ordinal));
}

public sealed class ScriptedFacebookAd(string what) : IFacebookInterstitialAd, IFacebookRewardedVideoAd, IFacebookAdView
{
    public string What { get; } = what;
    public int Loads, Shows, Disposals;
    public FacebookAdViewPosition? ShownAt;

    public void Load() => Loads++;
    public void Show() => Shows++;
    /// <summary>
    /// Counts in the same Shows as the overload without a position; only this one sets ShownAt,
    /// which is otherwise null.
    /// </summary>
    public void Show(FacebookAdViewPosition position)
    {
        Shows++;
        ShownAt = position;
    }
    public void Dispose() => Disposals++;

    public event Action? Loaded;
    public event Action<string>? Failed;
    public event Action? Closed;
    public event Action? Completed;
    public event Action? ActivityDestroyed;

    public void ReportLoaded() => NetworkThread.Report(() => Loaded?.Invoke());
    public void ReportFailed() => NetworkThread.Report(() => Failed?.Invoke("no fill"));
    public void ReportClosed() => NetworkThread.Report(() => Closed?.Invoke());
    public void ReportCompleted() => NetworkThread.Report(() => Completed?.Invoke());
    public void ReportActivityDestroyed() => NetworkThread.Report(() => ActivityDestroyed?.Invoke());
}

/// <summary>A Unity network under the test's control: it notes the calls and keeps the listeners it was given.</summary>
public sealed class ScriptedUnity : IUnityAdsClient
{
    public bool Initialized;
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Each listener field holds only the one from the latest call, so a second Load before a
    /// report replaces the first one's listener.
    /// </summary>
    public IUnityAdsInitializationListener? InitializationListener;
    public IUnityAdsLoadListener? LoadListener;
    public IUnityAdsShowListener? ShowListener;

    public bool IsInitialized => Initialized;

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener)
    {
        Calls.Add($"initialize {gameId} {testMode}");
        InitializationListener = listener;
    }

    public void Load(string adUnitId, IUnityAdsLoadListener listener)
    {
        Calls.Add("load " + adUnitId);
        LoadListener = listener;
    }

    public void Show(string adUnitId, IUnityAdsShowListener listener)
    {
        Calls.Add("show " + adUnitId);
        ShowListener = listener;
    }

    public void ReportStarted()
    {
        // Initialized turns true only here, not in Initialize, and does so before the listener
        // hears of it, so a listener that checks it sees the network started.
        Initialized = true;
        NetworkThread.Report(() => InitializationListener!.OnInitializationComplete());
    }

    /// <summary>
    /// Needs an earlier Load, which supplies the listener. The unit is the test's own choice and is
    /// not compared with the one loaded.
    /// </summary>
    public void ReportLoaded(string unit) => NetworkThread.Report(() => LoadListener!.OnUnityAdsAdLoaded(unit));
    public void ReportShowComplete(string unit, UnityAdsShowCompletionState state) => NetworkThread.Report(() => ShowListener!.OnUnityAdsShowComplete(unit, state));
}
