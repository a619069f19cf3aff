/*
 * Keeps a loading flag and a loaded flag per banner and uses them so that repeated load calls
 * start at most one request at a time. A load passes its guards, makes the view if none is held,
 * requests an ad and raises the loading flag; the view's events, brought to the frame thread, then
 * settle the flags. Showing and hiding act on the view currently held. Hiding an Admob view keeps
 * it for later, while hiding a Facebook view disposes it, so the next load must build another. The
 * flag for the day without ads and the connection state are tested again at each load and show,
 * since either may change between timer calls.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

// The five banners: the Admob standard, adaptive and medium-rectangle views, and the Facebook banner and
// rectangle. The menus and the hunt decide which is on screen; this keeps them loaded and does the showing.
public partial class AdsManager
{
    /// <summary>The Facebook ad views' heights in points.</summary>
    public const int FacebookBannerHeight = 50, FacebookMediumRectHeight = 250;

    private static bool ActiveSceneIs(string a, string b)
    {
        // With no current runtime the scene name falls back to an empty string, so the comparison
        // still gives an answer instead of failing on null.
        string scene = Runtime.Current?.Scenes.ActiveSceneName ?? "";
        return scene == a || scene == b;
    }

    // With the adaptive banner on, it serves the menu scenes and the standard banner the hunts.
    private static bool AdaptiveBannerServesMenus => Remote is { isAdaptiveBanner: true };

    // ---- set-up ----------------------------------------------------------------------------------------

    public void InitializeAdmobAdaptiveBannerAd()
    {
        // During the day without ads no timer is set up at all. If that day begins later, the
        // timer keeps running and the same test inside the load turns its calls away.
        if (isAdsRemovedByReward) return;
        Log.Info("Initializing Admob Adaptive Banner Ad...");
        // The load is registered by method name. Its first call comes after FirstLoadAfter, 2
        // seconds, so nothing is requested at this point.
        SetUpRepeatingLoad(nameof(LoadAdaptiveBannerAd));
    }

    public void InitializeAdmobBannerAd()
    {
        // Start-up calls either this or the adaptive set-up, depending on the remote value, and
        // chooses the banner's position beforehand because the view takes it when it is made.
        if (isAdsRemovedByReward) return;
        Log.Info("Initializing Admob Normal Banner Ad...");
        SetUpRepeatingLoad(nameof(LoadBannerAd));
    }

    public void InitializeAdmobMediumRectBannerAd()
    {
        if (isAdsRemovedByReward) return;
        // The unit id is tested here, before the timer exists, because LoadAdmobMediumRectBannerAd
        // passes the id on without testing it. A direct call to that load needs a filled id.
        if (string.IsNullOrEmpty(admobMediumRectBannerId))
        {
            Log.Info("Admob MediumRect Banner ID Cannot Be Empty...");
            return;
        }
        Log.Info("Initializing Admob MediumRect Banner Ad...");
        SetUpRepeatingLoad(nameof(LoadAdmobMediumRectBannerAd));
    }

    // ---- loads -----------------------------------------------------------------------------------------

    public void LoadAdaptiveBannerAd()
    {
        // With the adaptive banner on, a timer call during a hunt in Jungle or Desert ends here,
        // and the first call after leaving those scenes can load. With it off, or with no remote
        // values object, the scene is not considered.
        if (AdaptiveBannerServesMenus && ActiveSceneIs(SceneNames.Jungle, SceneNames.Desert)) return;
        if (isLoadingAdmobAdaptiveBanner) return;
        if (isAdsRemovedByReward || !isNetConnected || isAdaptiveBannerLoaded) return;
        Log.Info("Loading Admob Adaptive Banner Ad...");
        // The view is made on the first load only and kept after a failure, so a retry calls Load
        // on the same object. Only DestroyAdaptiveBanner clears the field and makes this branch
        // run again.
        if (adaptiveBannerAd == null)
        {
            if (string.IsNullOrEmpty(admobAdaptiveBannerId))
            {
                Log.Info("Admob Adaptive Banner ID Cannot Be Empty...");
                return;
            }
            // The field must be assigned before Load is called: the event handlers drop anything
            // from a view that is not held in one of the three Admob fields.
            adaptiveBannerAd = NewBanner(admobAdaptiveBannerId, AdmobBannerSize.AnchoredAdaptive, selectedAdaptiveBannerPosition,
                HandleOnAdaptiveBannerAdLoaded, HandleOnAdaptiveBannerAdFailedToLoad);
        }
        adaptiveBannerAd.Load();
        isLoadingAdmobAdaptiveBanner = true;
    }

    public void LoadBannerAd()
    {
        // The mirror of the adaptive banner's guard: with the adaptive banner on, a call in
        // Loading or Menu returns at once, while one in Jungle goes on to the remaining checks.
        if (AdaptiveBannerServesMenus && ActiveSceneIs(LoadingScene, MenuScene)) return;
        if (isLoadingAdmobNormalBanner) return;
        if (isAdsRemovedByReward || !isNetConnected || isNormalBannerLoaded) return;
        Log.Info("Loading Admob Banner Ad...");
        if (normalBannerAd == null)
        {
            if (string.IsNullOrEmpty(admobNormalBannerId))
            {
                Log.Info("Admob Normal Banner ID Cannot Be Empty...");
                return;
            }
            // Uses the position last selected, so a view made after a destroy starts where
            // ChangeBannerPosition last put its predecessor.
            normalBannerAd = NewBanner(admobNormalBannerId, AdmobBannerSize.Standard, selectedNormalBannerPosition,
                HandleOnBannerAdLoaded, HandleOnBannerAdFailedToLoad);
        }
        normalBannerAd.Load();
        isLoadingAdmobNormalBanner = true;
    }

    public void LoadAdmobMediumRectBannerAd()
    {
        if (isAdmobRectBannerLoading) return;
        if (isAdsRemovedByReward || !isNetConnected || isMediumBannerLoaded) return;
        Log.Info("Loading Medium Rect Banner.");
        // A new rectangle begins at the top left. ChangeMediumRectBannerPosition moves only the
        // present view and stores nothing, so after a destroy the position has to be set again.
        mediumBannerAd ??= NewBanner(admobMediumRectBannerId, AdmobBannerSize.MediumRectangle, AdmobBannerPosition.TopLeft,
            HandleOnMediumRectBannerAdLoaded, HandleOnMediumRectBannerAdFailedToLoad);
        mediumBannerAd.Load();
        isAdmobRectBannerLoading = true;
    }

    /// <summary>
    /// These are compared with the active scene's name by exact, case-sensitive equality, so
    /// renaming either scene means changing the constant too.
    /// </summary>
    private const string LoadingScene = "Loading", MenuScene = "Menu";

    /// <summary>A banner view whose events reach the frame thread, and only while it is still the view held.</summary>
    private IAdmobBannerView NewBanner(string unit, AdmobBannerSize size, AdmobBannerPosition position, Action loaded, Action<string> failed)
    {
        IAdmobBannerView view = PlatformServices.Admob.CreateBanner(unit, size, position);
        // The test runs when the event is handled, not when it is subscribed. If a view is
        // destroyed and its field cleared while an event is still on its way, that late event can
        // no longer raise the flags of its successor.
        view.Loaded += OnFrame(() => { if (IsHeld(view)) loaded(); });
        view.FailedToLoad += OnFrame<string>(error => { if (IsHeld(view)) failed(error); });
        return view;
    }

    private bool IsHeld(IAdmobBannerView view) => view == normalBannerAd || view == adaptiveBannerAd || view == mediumBannerAd;

    // ---- the Admob banners' events -------------------------------------------------------------------------

    public void HandleOnAdaptiveBannerAdLoaded()
    {
        isLoadingAdmobAdaptiveBanner = false;
        isAdaptiveBannerLoaded = true;
        Log.Info("HandleOnAdaptiveBannerAdLoaded event received... Adaptive Banner Is Loaded...");
    }

    public void HandleOnAdaptiveBannerAdFailedToLoad(string error)
    {
        // Both flags go down, even if an ad had loaded before, so the next load call passes the
        // guards and tries again with the view still held.
        isLoadingAdmobAdaptiveBanner = isAdaptiveBannerLoaded = false;
        Log.Info("HandleOnAdaptiveBannerAdFailedToLoad event received with message: " + error);
    }

    public void HandleOnBannerAdLoaded()
    {
        isLoadingAdmobNormalBanner = false;
        isNormalBannerLoaded = true;
        Log.Info("HandleOnBannerAdLoaded event received... Banner Is Loaded...");
    }

    public void HandleOnBannerAdFailedToLoad(string error)
    {
        isLoadingAdmobNormalBanner = isNormalBannerLoaded = false;
        Log.Info("HandleOnBannerAdFailedToLoad event received with message: " + error);
    }

    /// <summary>A rectangle that loads is shown only if a show came first: it is up on the panels that ask for it, and nowhere else.</summary>
    public void HandleOnMediumRectBannerAdLoaded()
    {
        Log.Info("HandleOnMediumRectBannerAdLoaded event received... Banner Is Loaded...");
        // The view is hidden only when no show is outstanding. If ShowMediumRectBanner ran while
        // the ad was loading, isMediumBannerShowing is already true and the rectangle stays up.
        if (mediumBannerAd != null && !isMediumBannerShowing) mediumBannerAd.Hide();
        isMediumBannerLoaded = true;
        isAdmobRectBannerLoading = false;
    }

    public void HandleOnMediumRectBannerAdFailedToLoad(string error)
    {
        Log.Info("HandleOnMediumRectBannerAdFailedToLoad event received with message: " + error);
        isMediumBannerLoaded = isAdmobRectBannerLoading = false;
    }

    // ---- showing, hiding, destroying -----------------------------------------------------------------------

    public void ShowNormalBanner()
    {
        if (isAdsRemovedByReward || !isNetConnected) return;
        // Does nothing when no view is held, and the request is not remembered: a view made
        // afterwards does not learn of it.
        normalBannerAd?.Show();
    }

    /// <summary>
    /// Hiding tests neither the connection nor the day without ads, so a banner already on screen
    /// can be taken down after either has changed.
    /// </summary>
    public void HideNormalBanner() => normalBannerAd?.Hide();

    public void ShowAdaptiveBanner()
    {
        if (isAdsRemovedByReward || !isNetConnected) return;
        adaptiveBannerAd?.Show();
    }

    public void HideAdaptiveBanner() => adaptiveBannerAd?.Hide();

    public void ShowMediumRectBanner()
    {
        // Needs a view but not a loaded ad. A show during loading is recorded in
        // isMediumBannerShowing for the load handler to read; one before the first load is
        // dropped.
        if (isAdsRemovedByReward || !isNetConnected || mediumBannerAd == null) return;
        mediumBannerAd.Show();
        isMediumBannerShowing = true;
    }

    public void HideMediumRectBanner()
    {
        if (mediumBannerAd == null) return;
        mediumBannerAd.Hide();
        isMediumBannerShowing = false;
    }

    /// <summary>Destroys a loaded standard banner; one still loading is left to finish (its own failure clears its flags).</summary>
    public void DestroyNormalBanner()
    {
        // The loading flag needs no reset below, because the load handler lowers it whenever it
        // raises the loaded flag. Once the field is null, the next permitted load makes a new
        // view.
        if (!isNormalBannerLoaded) return;
        normalBannerAd?.Destroy();
        normalBannerAd = null;
        isNormalBannerLoaded = false;
    }

    public void DestroyAdaptiveBanner()
    {
        if (!isAdaptiveBannerLoaded) return;
        adaptiveBannerAd?.Destroy();
        adaptiveBannerAd = null;
        isAdaptiveBannerLoaded = false;
    }

    public void DestroyMediumRectBanner()
    {
        if (!isMediumBannerLoaded) return;
        mediumBannerAd?.Destroy();
        mediumBannerAd = null;
        isMediumBannerLoaded = false;
        isMediumBannerShowing = false;
    }

    // ---- positions -----------------------------------------------------------------------------------------

    /// <summary>Moves the standard banner once it has loaded; run it as a routine of the caller, so it ends with the caller's scene.</summary>
    public IEnumerator ChangeBannerPosition(AdmobBannerPosition bannerPosition)
    {
        // Continues at once if a banner is already loaded. Otherwise the new position is not
        // stored until a load succeeds, so a view created during the wait still uses the old one.
        yield return Wait.Until(() => isNormalBannerLoaded);
        selectedNormalBannerPosition = bannerPosition;
        normalBannerAd?.SetPosition(bannerPosition);
    }

    /// <summary>Moves the adaptive banner once it has loaded; run it as a routine of the caller.</summary>
    public IEnumerator ChangeAdaptiveBannerPosition(AdmobBannerPosition bannerPosition)
    {
        yield return Wait.Until(() => isAdaptiveBannerLoaded);
        selectedAdaptiveBannerPosition = bannerPosition;
        adaptiveBannerAd?.SetPosition(bannerPosition);
    }

    public void ChangeMediumRectBannerPosition(AdmobBannerPosition bannerPosition) => mediumBannerAd?.SetPosition(bannerPosition);

    // ---- the Facebook banner and rectangle --------------------------------------------------------------------

    public void InitializeAndLoadFacebookBannerAd()
    {
        if (isFbBannerLoading) return;
        if (!isNetConnected || isAdsRemovedByReward || isFbBannerLoaded) return;
        if (string.IsNullOrEmpty(fbBannerId)) Log.Info("Facebook Banner Id Can't Be Empty..");
        else
        {
            // A failed view stays in the field, so it is disposed here before its replacement is
            // made. Unlike the Admob banners, each Facebook attempt uses a new view.
            fbBannerAd?.Dispose();
            IFacebookAdView view = PlatformServices.Facebook.CreateAdView(fbBannerId, FacebookBannerHeight);
            fbBannerAd = view;
            view.Loaded += OnFrame(() => { if (view == fbBannerAd) FacebookBannerAdLoaded(); });
            view.Failed += OnFrame<string>(error => { if (view == fbBannerAd) FacebookBannerAdFailedToLoad(error); });
            view.Load();
        }
        // with no placement the flag is never cleared: one line, and no further attempt
        isFbBannerLoading = true;
    }

    public void FacebookBannerAdLoaded()
    {
        Log.Info("Facebook Banner Loaded.");
        isFbBannerLoaded = true;
        isFbBannerLoading = false;
    }

    public void FacebookBannerAdFailedToLoad(string error)
    {
        Log.Info("Facebook Banner Failed To Load With Error: " + error);
        isFbBannerLoaded = isFbBannerLoading = false;
    }

    public void ShowFacebookBanner()
    {
        // Unlike the Admob shows, this needs a finished load. A call that comes too early is
        // ignored and must be repeated once the banner has loaded.
        if (isAdsRemovedByReward || !isNetConnected || !isFbBannerLoaded) return;
        fbBannerAd?.Show(FacebookAdViewPosition.Top);
    }

    /// <summary>Disposes the banner: the next repeating load makes a new one.</summary>
    public void HideFacebookBanner()
    {
        // Both flags must go down for the next load to pass its guards. With the field cleared as
        // well, a late event from the disposed view matches nothing and is dropped.
        isFbBannerLoaded = isFbBannerLoading = false;
        fbBannerAd?.Dispose();
        fbBannerAd = null;
    }

    public void InitializeAndLoadFacebookMediumRectBannerAd()
    {
        if (isFbMediumRectBannerLoading) return;
        if (!isNetConnected || isAdsRemovedByReward || isFbMediumRectBannerLoaded) return;
        if (string.IsNullOrEmpty(fbMediumRectBannerId)) Log.Info("Facebook Medium Rect Banner Id Can't Be Empty..");
        else
        {
            fbMediumRectBannerAd?.Dispose();
            IFacebookAdView view = PlatformServices.Facebook.CreateAdView(fbMediumRectBannerId, FacebookMediumRectHeight);
            fbMediumRectBannerAd = view;
            view.Loaded += OnFrame(() => { if (view == fbMediumRectBannerAd) FacebookMediumRectBannerAdLoaded(); });
            view.Failed += OnFrame<string>(error => { if (view == fbMediumRectBannerAd) FacebookMediumRectBannerAdFailedToLoad(error); });
            view.Load();
        }
        // Raised even when the placement id is empty, so later calls return at the first guard
        // without logging again until a hide lowers the flag.
        isFbMediumRectBannerLoading = true;
    }

    public void FacebookMediumRectBannerAdLoaded()
    {
        Log.Info("Facebook  Medium Rect Banner Loaded.");
        // The loading flag stays up beside the loaded one while the rectangle is held. A failure
        // or HideFacebookMediumRectBanner lowers both, and only then can another load start.
        isFbMediumRectBannerLoaded = true;
    }

    public void FacebookMediumRectBannerAdFailedToLoad(string error)
    {
        Log.Info("Facebook Medium Rect Banner Failed To Load With Error: " + error);
        isFbMediumRectBannerLoaded = isFbMediumRectBannerLoading = false;
    }

    public void ShowFacebookMediumRectBanner()
    {
        if (isAdsRemovedByReward || !isNetConnected || !isFbMediumRectBannerLoaded) return;
        // The rectangle goes to the bottom while the Facebook banner uses the top, so the two are
        // placed at opposite edges.
        fbMediumRectBannerAd?.Show(FacebookAdViewPosition.Bottom);
        isFbMediumRectShowing = true;
    }

    /// <summary>Disposes the rectangle; the next repeating load makes and loads a fresh one, so every hide is followed by a new ad.</summary>
    public void HideFacebookMediumRectBanner()
    {
        isFbMediumRectBannerLoaded = isFbMediumRectBannerLoading = isFbMediumRectShowing = false;
        fbMediumRectBannerAd?.Dispose();
        fbMediumRectBannerAd = null;
    }
}
