using System.Globalization;
using Quarry.Engine;

namespace Quarry.Game;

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

    public static FirebaseManager? Instance;

    /// <summary>The client passed its start-up check during the current online period.</summary>
    public static bool isInitialized;

    /// <summary>A fetch succeeded during the current online period and the remote values are in the fields.</summary>
    public static bool isVariablesFetched;

    // ---- the remote values: the scene's until the first successful fetch ----------------------------

    public bool isMenuAds;
    public bool isAdmob;
    public bool isUnity;
    public bool isFacebook;
    public bool isAdaptiveBanner;
    public bool isNewInterstitialOnPlayButton;
    public bool MediumRectAd;
    public bool showLoadingOnMenu;
    public bool nextToMenu;
    public bool unityAdsOnMenu;
    public bool showTapToStartButton;
    public string crossPromotionStoreLink = "";
    public string crossPromotionImageLink = "";

    /// <summary>Which network is asked first: 1 Admob, 2 Facebook, 3 Unity; callers do nothing for any other value.</summary>
    public short adsPriority;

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
        if (Platform.Reachability.IsReachable)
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
        if (Instance == this) Platform.Services.Analytics.Flush(TimeSpan.FromSeconds(1));
    }

    // ---- start-up ----------------------------------------------------------------------------------

    private void InitializeFirebase()
    {
        _client = Platform.Services;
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
        _ = client.RemoteValues.SetDefaultsAsync(Defaults());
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

    // The values in force until a fetch brings others; keys without a default read as false or empty.
    private static List<KeyValuePair<string, object>> Defaults() =>
    [
        new("NextToMenu", true),
        new("LoadingOnMenu", false),
        new("Menu_Ads", true),
        new("Ads_Priority", 1),
        new("Admob_Ads", true),
        new("Unity_Ads", true),
        new("Facebook_Ads", true),
        new("UnityAdsOnMenu", false),
        new("MediumRectAndSmartBannerAd", false),
    ];

    // ---- fetch -------------------------------------------------------------------------------------

    /// <summary>Fetches the remote values, asking the source every time (no cache); the fields change when it completes.</summary>
    public Task FetchRemoteConfigDataAsync()
    {
        Log.Info("Fetching Remote-Config Data...");
        IRemoteValues remote = (_client ??= Platform.Services).RemoteValues;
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
        adsPriority = unchecked((short)remote.GetValue("Ads_Priority").LongValue); // only the low 16 bits are kept
        showLoadingOnMenu = remote.GetValue("LoadingOnMenu").BooleanValue;
        nextToMenu = remote.GetValue("NextToMenu").BooleanValue;
        unityAdsOnMenu = remote.GetValue("UnityAdsOnMenu").BooleanValue;
        showTapToStartButton = remote.GetValue("Start_Button_On_Loading").BooleanValue;
        MediumRectAd = remote.GetValue("MediumRectAndSmartBannerAd").BooleanValue;
        isMenuAds = remote.GetValue("Menu_Ads").BooleanValue;
        isAdmob = remote.GetValue("Admob_Ads").BooleanValue;
        isUnity = remote.GetValue("Unity_Ads").BooleanValue;
        isFacebook = remote.GetValue("Facebook_Ads").BooleanValue;
        isAdaptiveBanner = remote.GetValue("Adaptive_Banner").BooleanValue;
        isNewInterstitialOnPlayButton = remote.GetValue("New_Interstitial_On_Play").BooleanValue;
        crossPromotionImageLink = remote.GetValue("Cross_Promotion_Image_Link").StringValue;
        crossPromotionStoreLink = remote.GetValue("Cross_Promotion_Store_Link").StringValue;
        Log.Info("Fetched Successfully...");
        isVariablesFetched = true;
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
            Platform.Services.Analytics.LogEvent(eventName);
        }
        catch (Exception e)
        {
            Log.Error($"Analytics: the event {eventName} could not be sent: {e.Message}");
        }
    }
}
