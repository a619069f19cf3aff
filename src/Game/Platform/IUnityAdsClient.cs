namespace Quarry.Game.Platform;

/// <summary>
/// The ad network the game calls Unity: ad units loaded and shown by name, with listeners for the
/// outcome. Listeners may be called on any thread; the ad service hands the calls to the frame thread.
/// </summary>
public interface IUnityAdsClient
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener);

    void Load(string adUnitId, IUnityAdsLoadListener listener);

    void Show(string adUnitId, IUnityAdsShowListener listener);
}

/// <summary>What went wrong in a Unity network call; logged by name.</summary>
public enum UnityAdsError { Unknown, NotInitialized, InvalidArgument, NoFill, Timeout, NotReady, NoConnection, InternalError }

/// <summary>How a shown Unity ad ended.</summary>
public enum UnityAdsShowCompletionState { Skipped, Completed, Unknown }

public interface IUnityAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(UnityAdsError error, string message);
}

public interface IUnityAdsLoadListener
{
    void OnUnityAdsAdLoaded(string adUnitId);
    void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsError error, string message);
}

public interface IUnityAdsShowListener
{
    void OnUnityAdsShowFailure(string adUnitId, UnityAdsError error, string message);
    void OnUnityAdsShowStart(string adUnitId);
    void OnUnityAdsShowClick(string adUnitId);
    void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state);
}
