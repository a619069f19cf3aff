using System.Collections.Concurrent;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// The house network as the game's Unity client: ad units loaded and shown by name. A unit whose name
/// says "rewarded" is a rewarded video, any other an interstitial (a network's dashboard decides this for
/// its units; ours reads it from the name). Listeners are called on worker threads for loads and on the
/// frame thread for shows.
/// </summary>
public sealed class HouseUnityClient : IUnityAdsClient
{
    private readonly HouseAdNetwork _network;
    private readonly ConcurrentDictionary<string, HouseCreative> _loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _loading = new(StringComparer.Ordinal);
    private volatile bool _initialized;
    private int _initializing;

    internal HouseUnityClient(HouseAdNetwork network) => _network = network;

    public bool IsInitialized => _initialized;

    public static bool IsRewardedUnit(string adUnitId) => adUnitId.Contains("rewarded", StringComparison.OrdinalIgnoreCase);

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            _network.AnswerSoon(() => listener.OnInitializationFailed(UnityAdsError.InvalidArgument, "The game id is empty."));
            return;
        }
        if (Interlocked.Exchange(ref _initializing, 1) == 1) return;
        _network.AnswerSoon(() =>
        {
            _initialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IUnityAdsLoadListener listener)
    {
        if (!_initialized)
        {
            _network.AnswerSoon(() => listener.OnUnityAdsFailedToLoad(adUnitId, UnityAdsError.NotInitialized, "Unity Ads is not initialized."));
            return;
        }
        if (!_loading.TryAdd(adUnitId, true)) return; // that unit is loading already
        _network.AnswerLoad((creative, error) =>
        {
            _loading.TryRemove(adUnitId, out _);
            if (creative != null)
            {
                _loaded[adUnitId] = creative;
                listener.OnUnityAdsAdLoaded(adUnitId);
            }
            else
            {
                UnityAdsError reason = error == HouseAdNetwork.OfflineError ? UnityAdsError.NoConnection : UnityAdsError.NoFill;
                listener.OnUnityAdsFailedToLoad(adUnitId, reason, error ?? HouseAdNetwork.NoFillError);
            }
        });
    }

    public void Show(string adUnitId, IUnityAdsShowListener listener)
    {
        if (!_loaded.TryRemove(adUnitId, out HouseCreative? creative))
        {
            listener.OnUnityAdsShowFailure(adUnitId, UnityAdsError.NotReady, "The ad unit has no ad loaded.");
            return;
        }
        FullScreenFormat format = IsRewardedUnit(adUnitId) ? FullScreenFormat.RewardedVideo : FullScreenFormat.Interstitial;
        var ad = new FullScreenAd(format, creative, adUnitId, null, watchedToEnd =>
        {
            // an interstitial is over when it closes; a video only when it played to its end
            var state = format == FullScreenFormat.Interstitial || watchedToEnd ? UnityAdsShowCompletionState.Completed : UnityAdsShowCompletionState.Skipped;
            _network.Raise(() => listener.OnUnityAdsShowComplete(adUnitId, state));
        });
        if (!_network.Present(ad))
        {
            _loaded[adUnitId] = creative;
            listener.OnUnityAdsShowFailure(adUnitId, UnityAdsError.InternalError, "Another full-screen ad is on the screen.");
            return;
        }
        listener.OnUnityAdsShowStart(adUnitId);
    }
}
