using System.Collections;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Platform;

namespace Quarry.Game.Menus;

/// <summary>
/// The splash scene's controller: the splash picture for 2 seconds (and until its tagline is typed out), then
/// the loading bar for 10, then the menu loaded in the background and let in as soon as it is ready, or, when
/// the remote values ask for a start button, once the player has clicked it or pressed a key.
/// </summary>
public class SplashScreen : Behaviour
{

    /// <summary>Seconds the splash picture stays before the loading bar.</summary>
    public const float SplashSeconds = 2f;

    /// <summary>Seconds of real time the loading bar takes to fill.</summary>
    public const float BarSeconds = 10f;

    public SceneObject? splashPanel;
    public SceneObject? loadingPanel;

    /// <summary>The start button, hidden until the bar is full.</summary>
    public SceneObject? startButton;

    /// <summary>The splash's tagline: the splash stays until it is typed out.</summary>
    public TextTyper? tagline;

    public Image? loadingBar;

    private bool isGameStarted;

    protected override void OnFirstFrame()
    {
        splashPanel?.SetActive(true);
        loadingPanel?.SetActive(false);
        startButton?.SetActive(false);
        // a desktop screen does not dim under a running game window, so there is no sleep timeout to lift
        StartRoutine(LoadingScene(SceneNames.Menu, SplashSeconds));
    }

    protected override void OnUpdate()
    {
        if (loadingBar != null && loadingBar.FillAmount <= 1f)
            loadingBar.FillAmount += Clock.UnscaledDeltaTime / BarSeconds;
        // any key does what the start button does; F11 is the window's own key, for full screen
        if (!isGameStarted && startButton != null && startButton.ActiveInHierarchy && Input.AnyKeyPressed && !Input.WasPressed(Key.F11))
            StartGame();
    }

    /// <summary>The start button: lets the menu in, with the play button's interstitial when one is wanted and ready.</summary>
    public void StartGame()
    {
        isGameStarted = true;
        IMenuServices services = MenuServices.Current;
        if (services.isMenuAds && services.isNewInterstitialOnPlayButton && services.IsAdmobInterstitialLoadedOnPlayButton())
            services.ShowInterstitialAd(InterstitialAdNetwork.AdmobInterstitialOnPlayButton);
    }

    /// <summary>Waits out the splash, fills the bar, then loads <paramref name="SceneName"/> behind it.</summary>
    public IEnumerator LoadingScene(string SceneName, float delay)
    {
        yield return Wait.Seconds(delay);
        while (tagline != null && !tagline.IsTyped) yield return null;
        splashPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        if (loadingBar != null) loadingBar.FillAmount = 0f;
        while (loadingBar != null && loadingBar.FillAmount < 1f) yield return null;

        if (MenuServices.Current.showTapToStartButton) startButton?.SetActive(true);
        SceneLoad? load = Runtime.Scenes.LoadInBackground(SceneName);
        if (load == null) yield break; // the scene manager has said why; the splash stays
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            load.AllowActivation = MenuServices.Current.showTapToStartButton ? isGameStarted : load.Progress >= 0.9f;
            yield return null;
        }
    }

    /// <summary>Loads the scene after this one in the build order, letting it in as soon as it is built.</summary>
    public void loadmainmenu()
    {
        IReadOnlyList<string> order = Runtime.Scenes.BuildOrder;
        int here = -1;
        for (int i = 0; i < order.Count; i++)
            if (order[i] == Runtime.Scenes.ActiveSceneName) here = i;
        if (here < 0 || here + 1 >= order.Count)
        {
            Log.Error($"No scene follows \"{Runtime.Scenes.ActiveSceneName}\" in the build order.");
            return;
        }
        Runtime.Scenes.LoadInBackground(order[here + 1]);
    }
}
