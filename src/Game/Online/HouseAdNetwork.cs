using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Our own ad network, in the game's process: it serves the game's own ads (its species, weapons and
/// hunting grounds) to the two network clients the game talks to, <see cref="Admob"/> and
/// <see cref="Unity"/>. It behaves like a network on the far side of a connection: a load is answered on
/// a worker thread after a varying delay, an ad is there only as often as the profile's fill says, nothing
/// fills while the device is offline, and a shown ad takes the window over until the player closes it.
/// The delays and fills come from a seeded generator, so one run brings the same answers in the same order.
/// </summary>
public sealed class HouseAdNetwork
{
    public const string NoFillError = "No fill.";
    public const string OfflineError = "Network error: the device is offline.";

    private readonly HouseAdProfile _profile;
    private readonly IReachability _reachability;
    private readonly Action<TimeSpan, Action> _later;
    private readonly Random _random;
    private readonly object _lock = new();
    private int _nextCreative;

    /// <param name="later">Runs work on a worker thread after a delay; the default waits on a timer of the thread pool (a test passes its own clock).</param>
    public HouseAdNetwork(HouseAdProfile profile, IReachability reachability, int seed, Action<TimeSpan, Action>? later = null)
    {
        _profile = profile;
        _reachability = reachability;
        _random = new Random(seed);
        _later = later ?? RunLater;
        Admob = new HouseAdmobClient(this);
        Unity = new HouseUnityClient(this);
    }

    public HouseAdmobClient Admob { get; }
    public HouseUnityClient Unity { get; }

    public HouseAdProfile Profile => _profile;

    private static void RunLater(TimeSpan delay, Action work) =>
        _ = Task.Delay(delay).ContinueWith(static (_, state) => ((Action)state!)(), work, CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);

    // ---- answering -----------------------------------------------------------------------------------

    /// <summary>
    /// Answers a load later, on a worker thread: with the creative it brings (its picture already painted), or
    /// with the reason there is none. A load the profile drops is never answered.
    /// </summary>
    internal void AnswerLoad(Action<HouseCreative?, string?> answer)
    {
        TimeSpan delay;
        bool silent, filled;
        HouseCreative creative;
        lock (_lock)
        {
            double t = _random.NextDouble();
            delay = _profile.ShortestLoad + (_profile.LongestLoad - _profile.ShortestLoad) * t;
            silent = _random.NextDouble() < _profile.SilenceRate;
            filled = _random.NextDouble() < _profile.FillRate;
            creative = HouseCreatives.All[_nextCreative++ % HouseCreatives.All.Count];
        }
        if (silent) return;
        bool offline = !_reachability.IsReachable;
        _later(delay, () =>
        {
            try
            {
                if (offline || !_reachability.IsReachable) Raise(() => answer(null, OfflineError));
                else if (!filled) Raise(() => answer(null, NoFillError));
                else
                {
                    _ = creative.Picture; // painted here, as a real network downloads its creative before it reports a load
                    Raise(() => answer(creative, null));
                }
            }
            catch (Exception e)
            {
                Log.Error($"House ads: answering a load failed: {e}");
            }
        });
    }

    /// <summary>Answers a request that needs no fill (starting the network) after the profile's shortest delay.</summary>
    internal void AnswerSoon(Action answer) => _later(_profile.ShortestLoad, () =>
    {
        try { Raise(answer); }
        catch (Exception e) { Log.Error($"House ads: answering a request failed: {e}"); }
    });

    /// <summary>Reports an event, and on a bad day reports it a second time.</summary>
    internal void Raise(Action report)
    {
        bool twice;
        lock (_lock) twice = _profile.EchoRate > 0 && _random.NextDouble() < _profile.EchoRate;
        report();
        if (twice) report();
    }

    // ---- showing ---------------------------------------------------------------------------------------

    /// <summary>Puts a full-screen ad over the game; false (with a log line) when there is no window to take or another ad already has it.</summary>
    internal bool Present(FullScreenAd ad)
    {
        OverlayStack? overlays = Runtime.Current?.Overlays;
        if (overlays == null)
        {
            Log.Error($"House ads: the {ad.FormatName} cannot be shown: no game is running.");
            return false;
        }
        if (overlays.HoldsGame)
        {
            Log.Info($"House ads: the {ad.FormatName} is not shown: another full-screen ad is on the screen.");
            return false;
        }
        ad.ShowOn(overlays);
        return true;
    }

    /// <summary>Puts a banner view on the screen list, where it draws once it has an ad and is not hidden.</summary>
    internal void Place(HouseBannerView banner) => Runtime.Current?.Overlays.Show(banner);
}
