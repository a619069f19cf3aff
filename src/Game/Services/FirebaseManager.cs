using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>
/// The remote-values and analytics service, made in the splash scene and kept for the whole run.
/// Whenever the device comes online it starts the services client, installs the defaults and fetches
/// the remote values into its fields, which decide which ad networks start, which ads the menus show
/// and a few menu behaviours. It also carries the one analytics call of the game. The client's
/// completions come back on the frame thread before they touch a field.
/// </summary>
public class FirebaseManager : Behaviour
{
    // ---- shared state ----------------------------------------------------------------------------

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the long-lived remote-value service is found by the whole game through its first instance, by design")]
    public static FirebaseManager? Instance;

    /// <summary>The client passed its start-up check during the current online period.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the state of the current online period, kept by the living service for every scene")]
    public static bool isInitialized;

    /// <summary>A fetch succeeded during the current online period and the remote values are in the fields.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the state of the current online period, kept by the living service for every scene")]
    public static bool isVariablesFetched;

    // ---- the remote values: their defaults until the first successful fetch ---------------------------

    public bool isMenuAds = RemoteDefaults.MenuAds;
    public bool isAdmob = RemoteDefaults.AdmobAds;
    public bool isUnity = RemoteDefaults.UnityAds;
    public bool isFacebook = RemoteDefaults.FacebookAds;
    public bool isAdaptiveBanner;
    public bool isNewInterstitialOnPlayButton;
    public bool MediumRectAd = RemoteDefaults.MediumRectAndSmartBannerAd;
    public bool showLoadingOnMenu = RemoteDefaults.LoadingOnMenu;
    public bool nextToMenu = RemoteDefaults.NextToMenu;
    public bool unityAdsOnMenu = RemoteDefaults.UnityAdsOnMenu;
    public bool showTapToStartButton;
    public string crossPromotionStoreLink = "";
    public string crossPromotionImageLink = "";

    /// <summary>The game's page in the store, which the rate button opens; empty while the studio has not set one.</summary>
    public string storePageLink = "";

    /// <summary>The studio's page with its other games; empty while the studio has not set one.</summary>
    public string moreGamesLink = "";

    /// <summary>Which network is asked first: 1 Admob, 2 Facebook, 3 Unity; callers do nothing for any other value.</summary>
    public short adsPriority = RemoteDefaults.AdsPriority;

    private bool isStartInitializeFirebase;
    private IServicesClient? _client;

    // Counts the online periods. A completion that arrives after its period ended (the connection
    // dropped while the client worked) is dropped: the flags speak of the current period only, and the
    // next period runs its own check and fetch.
    private int _onlinePeriod;

    // ---- lifetime ----------------------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            SceneObject.SurviveSceneLoads();
        }
        else
        {
            SceneObject.Destroy();
        }
        isInitialized = false;
        isVariablesFetched = false;
    }

    // The whole start, fetch included, runs once each time the device comes online.
    protected override void OnUpdate()
    {
        if (PlatformServices.Reachability.IsReachable)
        {
            if (!isStartInitializeFirebase)
            {
                isStartInitializeFirebase = true;
                _onlinePeriod++;
                InitializeFirebase();
            }
        }
        else
        {
            isStartInitializeFirebase = false;
            isInitialized = false;
            isVariablesFetched = false;
        }
    }

    protected override void OnQuit()
    {
        // events logged in the last moments still reach the log
        if (Instance == this) PlatformServices.Services.Analytics.Flush(TimeSpan.FromSeconds(1));
    }

    // ---- start-up ----------------------------------------------------------------------------------

    private void InitializeFirebase()
    {
        _client = PlatformServices.Services;
        Task<DependencyStatus> check;
        try
        {
            check = _client.CheckDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        int period = _onlinePeriod;
        FrameHandOff.When(check, done => OnDependenciesChecked(done, period));
    }

    private bool InPeriod(int period) => !IsDestroyed && isStartInitializeFirebase && period == _onlinePeriod;

    private void OnDependenciesChecked(Task<DependencyStatus> check, int period)
    {
        if (!InPeriod(period)) return;
        DependencyStatus status = StatusOf(check);
        if (status != DependencyStatus.Available)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            isInitialized = false;
            return;
        }
        IServicesClient client = _client!;
        client.StartDefaultApp();
        _ = client.RemoteValues.SetDefaultsAsync(RemoteDefaults.Table());
        Log.Info("Remote-Config Ready!");
        _ = FetchRemoteConfigDataAsync();
        Log.Info("Firebase Successfully Initialized...");
        isInitialized = true;
    }

    /// <summary>The check's status; a check that failed outright counts as an unavailable client.</summary>
    internal static DependencyStatus StatusOf(Task<DependencyStatus> check)
    {
        if (check.IsCompletedSuccessfully) return check.Result;
        Log.Error($"The services client's start-up check failed: {check.Exception?.GetBaseException().Message ?? "it was cancelled"}");
        return DependencyStatus.UnavailableOther;
    }

    // ---- fetch -------------------------------------------------------------------------------------

    /// <summary>Fetches the remote values, asking the source every time (no cache); the fields change when it completes.</summary>
    public Task FetchRemoteConfigDataAsync()
    {
        Log.Info("Fetching Remote-Config Data...");
        IRemoteValues remote = (_client ??= PlatformServices.Services).RemoteValues;
        Task fetch;
        try
        {
            fetch = remote.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            fetch = Task.FromException(e);
        }
        int period = _onlinePeriod;
        FrameHandOff.When(fetch, done => OnFetchCompleted(done, period));
        return fetch;
    }

    private void OnFetchCompleted(Task fetch, int period)
    {
        if (!InPeriod(period)) return;
        IRemoteValues remote = _client!.RemoteValues;
        FetchInfo info;
        if (fetch.IsCompletedSuccessfully)
        {
            info = remote.LastFetch;
        }
        else
        {
            Log.Error($"The remote-values fetch failed outright: {fetch.Exception?.GetBaseException().Message ?? "it was cancelled"}");
            info = FetchInfo.Failed(FetchFailureReason.Error);
        }

        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                Task<bool> activation;
                try
                {
                    activation = remote.ActivateAsync();
                }
                catch (Exception e)
                {
                    activation = Task.FromException<bool>(e);
                }
                FrameHandOff.When(activation, done => OnActivated(done, period));
                break;
            case FetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch Throttled Until " + info.ThrottledEndTime);
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch Failed For Unknown Reason...");
                isMenuAds = true; // menu interstitials stay on when the remote values are not known
                isVariablesFetched = false;
                break;
            default:
                Log.Info("Latest Fetch Call Still Pending...");
                isMenuAds = true;
                isVariablesFetched = false;
                break;
        }
    }

    // The reads wait for the activation, so they see the values just fetched.
    private void OnActivated(Task<bool> activation, int period)
    {
        if (!InPeriod(period)) return;
        if (!activation.IsCompletedSuccessfully)
            Log.Error($"The fetched remote values could not be activated: {activation.Exception?.GetBaseException().Message ?? "it was cancelled"}; the values in force are read.");
        IRemoteValues remote = _client!.RemoteValues;
        adsPriority = unchecked((short)ReadNumber(remote, "Ads_Priority")); // only the low 16 bits are kept
        showLoadingOnMenu = ReadBool(remote, "LoadingOnMenu");
        nextToMenu = ReadBool(remote, "NextToMenu");
        unityAdsOnMenu = ReadBool(remote, "UnityAdsOnMenu");
        showTapToStartButton = ReadBool(remote, "Start_Button_On_Loading");
        MediumRectAd = ReadBool(remote, "MediumRectAndSmartBannerAd");
        isMenuAds = ReadBool(remote, "Menu_Ads");
        isAdmob = ReadBool(remote, "Admob_Ads");
        isUnity = ReadBool(remote, "Unity_Ads");
        isFacebook = ReadBool(remote, "Facebook_Ads");
        isAdaptiveBanner = ReadBool(remote, "Adaptive_Banner");
        isNewInterstitialOnPlayButton = ReadBool(remote, "New_Interstitial_On_Play");
        crossPromotionImageLink = ReadText(remote, "Cross_Promotion_Image_Link");
        crossPromotionStoreLink = ReadText(remote, "Cross_Promotion_Store_Link");
        storePageLink = ReadText(remote, "Store_Page_Link");
        moreGamesLink = ReadText(remote, "More_Games_Link");
        Log.Info("Fetched Successfully...");
        isVariablesFetched = true;
    }

    // A key with a default cannot arrive with another kind (the client refuses such a document); one without
    // a default can, and then reads as a missing key does, with a line in the log.
    private static bool ReadBool(IRemoteValues remote, string key) => Checked(remote, key, false).BooleanValue;
    private static long ReadNumber(IRemoteValues remote, string key) => Checked(remote, key, 0L).LongValue;
    private static string ReadText(IRemoteValues remote, string key) => Checked(remote, key, "").StringValue;

    private static RemoteValue Checked(IRemoteValues remote, string key, object missing)
    {
        RemoteValue value = remote.GetValue(key);
        if (value.Stored is { } held && held.GetType() != missing.GetType())
        {
            string readsAs = missing is string ? "empty text" : Convert.ToString(missing, CultureInfo.InvariantCulture)!.ToLowerInvariant();
            Log.Error($"Remote values: \"{key}\" holds {RemoteValue.KindOf(held)} where {RemoteValue.KindOf(missing)} is expected; it reads as {readsAs}.");
        }
        return value;
    }

    // ---- analytics ---------------------------------------------------------------------------------

    /// <summary>Logs <paramref name="eventName"/> and sends it as an analytics event without parameters.</summary>
    public void LogCustomEvent(string eventName)
    {
        Log.Info(eventName);
        Send(eventName);
    }

    /// <summary>Sends the event modeName_levelStatus_levelNo.</summary>
    public void LogCustomEvent(string modeName, string levelStatus, int levelNo)
    {
        string eventName = modeName + "_" + levelStatus + "_" + levelNo.ToString(CultureInfo.InvariantCulture);
        Log.Info(eventName);
        Send(eventName);
    }

    internal static void Send(string eventName)
    {
        try
        {
            PlatformServices.Services.Analytics.LogEvent(eventName);
        }
        catch (Exception e)
        {
            Log.Error($"Analytics: the event {eventName} could not be sent: {e.Message}");
        }
    }
}
