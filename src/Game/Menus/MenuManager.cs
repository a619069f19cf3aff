using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Menus;

/// <summary>
/// The menu's panel controller: it switches between the menu's panels, keeps the species and weapon
/// button rows where the player left them, fills the loading bar, answers the back key, refuses a weapon
/// the chosen species may not be hunted with, and asks the ad service for the menu's banners and
/// interstitials. It shares its object with the species, weapon and level selections.
/// </summary>
public class MenuManager : Behaviour
{
    /// <summary>How fast a button row glides back to its saved place: this share of the target a second.</summary>
    public const float RowSlideRate = 1.4f;

    /// <summary>How the button of the last chosen species or weapon stands out in its row, and how the others step back.</summary>
    public static readonly Vector3 ChosenButtonScale = new(1.15f, 1.15f, 1f);
    public static readonly Vector3 OtherButtonScale = new(0.9f, 0.9f, 0f);

    // ---- the panels --------------------------------------------------------------------------------
    public SceneObject? Menupanel;
    public SceneObject? AnimalSelectionPanel;
    public SceneObject? GunSelectionPanel;
    public SceneObject? LevelSelectionPanel;
    public SceneObject? ExitPanel;
    public SceneObject? Settingpanel;
    public SceneObject? LoadingPanel;

    /// <summary>The trophy room: each species' records, its model on a turntable.</summary>
    public SceneObject? TrophyPanel;

    /// <summary>The loading cover shown for 5 seconds when the remote values ask for it.</summary>
    public SceneObject? LoadingPanelDelay;

    /// <summary>The notice card: that the device is offline, or that a page the player asked for is not there.</summary>
    public SceneObject? Conn_Lost;

    /// <summary>The notice card's text.</summary>
    public Text? noticeText;

    /// <summary>The string tables' keys of the notices.</summary>
    public const string NoInternetNotice = "menu.notice.no.internet";
    public const string NoMoreGamesNotice = "menu.notice.no.more.games";

    /// <summary>Seconds a notice stays up.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>The loading panel's bar; the level selection waits on it too.</summary>
    public Image? loadingBar;

    /// <summary>The showcase camera of the species and weapon panels.</summary>
    public SceneObject? MovingCam;

    public SceneObject? AnimalModels;
    public SceneObject? GunsModel;

    /// <summary>The menu music; it also plays the button sounds.</summary>
    public SoundSource? Audio;

    public SoundClip? ButtonPress, BackPress, SlideSound;

    /// <summary>The refusal message; switched off while not shown.</summary>
    public Text? WarningText;

    /// <summary>The species buttons, in button-number order (button k is element k - 1).</summary>
    public List<SceneObject> AnimalsButtons = new();

    /// <summary>The weapon buttons, in button-number order.</summary>
    public List<SceneObject> GunsButton = new();

    /// <summary>The bar behind the adaptive banner: up only while the banner is on the screen over it.</summary>
    public SceneObject? bannerBar;

    /// <summary>The studio's page that "more games" opens, from the environment; the remote values give it when this is empty.</summary>
    public string MoreGamesLink = GameLinks.Setting(GameLinks.MoreGamesVariable);

    /// <summary>How an address is opened: the system's opener, for http and https only (tests put a stand-in here).</summary>
    internal Func<string?, bool> openAddress = AddressOpener.Open;

    /// <summary>Last button number clicked in each row.</summary>
    public int ButtonNumberAnimal, ButtonNumGun;

    /// <summary>The enlarged button numbers as last read from the store.</summary>
    public int CurrentNum, CurrentNumForGun;

    private float t1, t2;
    private float ClampValueAnimalSlider, ClampValueGunsSlider;
    private bool slidenowAnimalPanel, slidenowGunsPanel;

    // the menu shows the adaptive banner (the remote values chose it), so its bar goes up whenever that banner is on the screen
    private bool _adaptiveBannerWanted;

    private AnimalSelection? _animalSelection;
    private GunSelection? _gunSelection;
    private LevelSelection? _levelSelection;

    private AnimalSelection? Animals => _animalSelection ??= GetComponent<AnimalSelection>();
    private GunSelection? Guns => _gunSelection ??= GetComponent<GunSelection>();
    private LevelSelection? Levels => _levelSelection ??= GetComponent<LevelSelection>();

    /// <summary>The saved scroll targets of the species row and of the weapon row.</summary>
    public float AnimalRowTarget => ClampValueAnimalSlider;
    public float GunRowTarget => ClampValueGunsSlider;

    [Flags]
    private enum Panels
    {
        None = 0,
        Menu = 1 << 0,
        Animal = 1 << 1,
        Gun = 1 << 2,
        Level = 1 << 3,
        Exit = 1 << 4,
        Settings = 1 << 5,
        AnimalModels = 1 << 6,
        GunsModel = 1 << 7,
        MovingCam = 1 << 8,
        Loading = 1 << 9,
        Trophy = 1 << 10,
    }

    // ---- start and frame ---------------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        LoadBannerAd();
        Audio?.Stop();
        CallLater(nameof(Audio_start), 2f);
        SettingsStore store = Runtime.Store;
        ClampValueAnimalSlider = store.GetFloat(StoreKeys.LastValue);
        ClampValueGunsSlider = store.GetFloat(StoreKeys.LastValueGuns);
        if (MenuChoice.Next)
        {
            Levels?.ScrollLevels(store.GetString(StoreKeys.Animal));
            if (Levels != null) Levels.once = true;
            PanelSelect(MenuPanels.LevelSelection);
            Log.Info("Level Scrooled");
        }
        else PanelSelect(MenuPanels.Menu);
        Clock.TimeScale = 1f;
    }

    protected override void OnUpdate()
    {
        if (loadingBar != null && loadingBar.FillAmount >= 0f && LoadingPanel != null && LoadingPanel.ActiveInHierarchy)
            loadingBar.FillAmount += Clock.UnscaledDeltaTime / 3f;

        // while a binding waits for its key, Escape is the binding's, not the menu's
        if (Input.BackPressed && Runtime.GetSystem<InterfaceSystem>().InputEnabled) Back();
        if (bannerBar != null)
        {
            bool barUp = _adaptiveBannerWanted && MenuServices.Current.isAdaptiveBannerShowing;
            if (bannerBar.ActiveSelf != barUp) bannerBar.SetActive(barUp);
        }

        Scrollbar? animalRow = Animals?.ButtonSlider;
        if (animalRow != null && ChosenCardTarget(animalRow, AnimalsButtons, CurrentNum, ref ClampValueAnimalSlider, slidenowAnimalPanel, AnimalSelectionPanel))
        {
            if (slidenowAnimalPanel && IsActive(AnimalSelectionPanel))
            {
                SelectedButtonFn();
                t1 = Clock.DeltaTime * RowSlideRate;
                animalRow.Value += ClampValueAnimalSlider * t1;
            }
            if (animalRow.Value >= ClampValueAnimalSlider)
            {
                t1 = 0f;
                slidenowAnimalPanel = false;
            }
        }

        Scrollbar? gunRow = Guns?.WeaponScrol;
        if (gunRow != null && ChosenCardTarget(gunRow, GunsButton, CurrentNumForGun, ref ClampValueGunsSlider, slidenowGunsPanel, GunSelectionPanel))
        {
            if (slidenowGunsPanel && IsActive(GunSelectionPanel))
            {
                SelectedButtonfnForGuns();
                t2 = Clock.DeltaTime * RowSlideRate;
                gunRow.Value += ClampValueGunsSlider * t2;
            }
            if (gunRow.Value >= ClampValueGunsSlider)
            {
                t2 = 0f;
                slidenowGunsPanel = false;
            }
        }
    }

    /// <summary>
    /// While a row glides back to its place, moves that place as little as it takes for the chosen card to show
    /// whole. False for a row that has not been laid out yet: its glide waits a frame, until the cards have places.
    /// </summary>
    private static bool ChosenCardTarget(Scrollbar row, List<SceneObject> buttons, int chosenNumber, ref float target, bool sliding, SceneObject? panel)
    {
        if (!sliding || !IsActive(panel) || chosenNumber < 1 || chosenNumber > buttons.Count) return true;
        if (buttons[chosenNumber - 1]?.GetComponent<PanelRect>() is not { } card || row.GetComponentInParent<ScrollView>() is not { } view) return true;
        float? whole = view.HorizontalPositionShowing(card, target);
        if (whole == null) return false;
        target = whole.Value;
        return true;
    }

    private static bool IsActive(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>
    /// The back key (Escape, or B on a gamepad) goes back the way the panels' own back buttons do: from the
    /// levels to the weapons, from the weapons to the species, from the species and the settings to the main
    /// panel; there it asks whether to leave the game, and on that question answers no. While the loading
    /// panel is up a hunt is on its way in, and the key waits.
    /// </summary>
    private void Back()
    {
        if (IsActive(LoadingPanel)) return;
        ButtonBackSound();
        if (IsActive(ExitPanel)) no();
        else if (IsActive(LevelSelectionPanel)) PanelSelect(MenuPanels.GunSelection);
        else if (IsActive(GunSelectionPanel)) PanelSelect(MenuPanels.AnimalSelection);
        else if (IsActive(AnimalSelectionPanel) || IsActive(Settingpanel)) PanelSelect(MenuPanels.Menu);
        else PanelSelect(MenuPanels.Exit);
    }

    // ---- panels ------------------------------------------------------------------------------------

    /// <summary>Switches to the named panel: "MenuPanel", "AnimalSelectionPanel", "GunSlectionPanel", "LevelSelectionPanel", "ExitPanel", "Settingpanel", "TrophyPanel" or "LoadingPanel"; any other text does nothing.</summary>
    public void PanelSelect(string Panel)
    {
        IMenuServices services = MenuServices.Current;
        SettingsStore store = Runtime.Store;
        bool animalOpen = AnimalSelectionPanel != null && AnimalSelectionPanel.ActiveSelf;
        bool gunOpen = GunSelectionPanel != null && GunSelectionPanel.ActiveSelf;
        switch (Panel)
        {
            case MenuPanels.Menu:
                if (animalOpen) SaveAnimalRow();
                Switch(Panels.Menu, Panels.None);
                MenuBannerStep();
                services.LogCustomEvent("MainMenu_Panel");
                break;
            case MenuPanels.AnimalSelection:
                ShowModels(AnimalModels);
                slidenowAnimalPanel = true;
                SelectedButtonFn(); // the chosen card has its size before the row is first laid out, so its glide can show it whole
                if (gunOpen) SaveGunRow();
                Switch(Panels.Animal | Panels.MovingCam, Panels.AnimalModels);
                if (Levels != null) Levels.once = false;
                if (!services.showLoadingOnMenu && Animals != null)
                {
                    Animals.startScrolling = true;
                    Animals.scrollToRight = true;
                }
                services.LogCustomEvent("Animal_Selection_Panel");
                break;
            case MenuPanels.GunSelection:
                ShowModels(GunsModel);
                slidenowGunsPanel = true;
                SelectedButtonfnForGuns();
                if (animalOpen) SaveAnimalRow();
                Guns?.GunSelect(store.GetInt(StoreKeys.G, StoreDefaults.Weapon));
                Switch(Panels.Gun | Panels.MovingCam, Panels.GunsModel);
                if (Levels != null) Levels.once = false;
                if (!services.showLoadingOnMenu && Guns != null)
                {
                    Guns.startScrolling = true;
                    Guns.scrollToRight = true;
                }
                services.LogCustomEvent("Gun_Selection_Panel");
                break;
            case MenuPanels.LevelSelection:
                if (services.showLoadingOnMenu && !MenuChoice.Next) ShowLoadingDelay();
                if (gunOpen) SaveGunRow();
                Switch(Panels.Level, Panels.None);
                if (!services.showLoadingOnMenu && Levels != null)
                {
                    Levels.ScrollLevels(store.GetString(StoreKeys.Animal));
                    Levels.once = true;
                }
                services.LogCustomEvent(store.GetString(StoreKeys.Animal) + "_Level_Selection");
                break;
            case MenuPanels.Exit:
                // the question is all the screen shows: a notice about the main panel's buttons does not stay over it
                Conn_Off();
                Switch(Panels.Exit, Panels.None);
                MediumRectStep();
                break;
            case MenuPanels.Settings:
                Switch(Panels.Settings, Panels.None);
                MediumRectStep();
                break;
            case MenuPanels.Trophy:
                Switch(Panels.Trophy, Panels.None);
                break;
            case MenuPanels.Loading:
                Switch(Panels.Loading, Panels.None);
                Audio?.Stop();
                MediumRectStep();
                break;
        }
    }

    private void Switch(Panels shown, Panels keep)
    {
        Set(Menupanel, Panels.Menu, shown, keep);
        Set(AnimalSelectionPanel, Panels.Animal, shown, keep);
        Set(GunSelectionPanel, Panels.Gun, shown, keep);
        Set(LevelSelectionPanel, Panels.Level, shown, keep);
        Set(ExitPanel, Panels.Exit, shown, keep);
        Set(Settingpanel, Panels.Settings, shown, keep);
        Set(AnimalModels, Panels.AnimalModels, shown, keep);
        Set(GunsModel, Panels.GunsModel, shown, keep);
        Set(MovingCam, Panels.MovingCam, shown, keep);
        Set(LoadingPanel, Panels.Loading, shown, keep);
        Set(TrophyPanel, Panels.Trophy, shown, keep);
    }

    private static void Set(SceneObject? o, Panels which, Panels shown, Panels keep)
    {
        if (o == null || (keep & which) != 0) return;
        o.SetActive((shown & which) != 0);
    }

    /// <summary>With the timed loading cover asked for, the models wait under it; otherwise they show at once.</summary>
    private void ShowModels(SceneObject? group)
    {
        if (MenuServices.Current.showLoadingOnMenu)
        {
            group?.SetActive(false);
            ShowLoadingDelay();
        }
        else group?.SetActive(true);
    }

    private void SaveAnimalRow()
    {
        Scrollbar? row = Animals?.ButtonSlider;
        if (row == null) return;
        ClampValueAnimalSlider = Maths.Clamp01(row.Value);
        Runtime.Store.SetFloat(StoreKeys.LastValue, ClampValueAnimalSlider);
        row.Value = 0f;
    }

    private void SaveGunRow()
    {
        Scrollbar? row = Guns?.WeaponScrol;
        if (row == null) return;
        ClampValueGunsSlider = Maths.Clamp01(row.Value);
        Runtime.Store.SetFloat(StoreKeys.LastValueGuns, ClampValueGunsSlider);
        row.Value = 0f;
    }

    /// <summary>Goes on to the level selection, or shows for 2 seconds why the chosen weapon cannot be used.</summary>
    public void Permission()
    {
        if (MenuChoice.Forbidden) StartRoutine(Forbid());
        else PanelSelect(MenuPanels.LevelSelection);
    }

    private IEnumerator Forbid()
    {
        SettingsStore store = Runtime.Store;
        if (WarningText != null)
        {
            // the names the player chose by, not the stored texts ("SHORTGUN" is kept for the pistol too)
            Strings strings = GameStrings.For(Runtime);
            string weapon = GameCatalogue.FindWeapon(store.GetInt(StoreKeys.G)) is { } chosen
                ? strings.Get(GameStrings.WeaponKey(chosen.Number)) : store.GetString(StoreKeys.GUN);
            WarningText.Content = strings.Format("menu.forbidden", GameStrings.SpeciesName(strings, store.GetString(StoreKeys.Animal)), weapon);
            WarningText.Enabled = true;
        }
        yield return Wait.Seconds(2f);
        if (WarningText != null) WarningText.Enabled = false;
    }

    // ---- the button rows ---------------------------------------------------------------------------

    public void ButtonClickedAnimal(int ButtonNum)
    {
        ButtonNumberAnimal = ButtonNum;
        Runtime.Store.SetInt(StoreKeys.LastAnimalButton, ButtonNum);
        SelectedButtonFn();
    }

    public void ButtonClickedGun(int ButtonNum)
    {
        ButtonNumGun = ButtonNum;
        Runtime.Store.SetInt(StoreKeys.LastGunButton, ButtonNum);
        SelectedButtonfnForGuns();
    }

    /// <summary>Enlarges the species button the store names and shrinks the others.</summary>
    public void SelectedButtonFn()
    {
        CurrentNum = Runtime.Store.GetInt(StoreKeys.LastAnimalButton);
        ScaleRow(AnimalsButtons, CurrentNum);
    }

    /// <summary>Enlarges the weapon button the store names and shrinks the others.</summary>
    public void SelectedButtonfnForGuns()
    {
        CurrentNumForGun = Runtime.Store.GetInt(StoreKeys.LastGunButton);
        ScaleRow(GunsButton, CurrentNumForGun);
    }

    private static void ScaleRow(List<SceneObject> row, int chosenNumber)
    {
        for (int i = 0; i < row.Count; i++)
            if (row[i] != null) row[i].Transform.LocalScale = i == chosenNumber - 1 ? ChosenButtonScale : OtherButtonScale;
    }

    // ---- sounds and small actions ------------------------------------------------------------------

    public void ButtonNextSound() => Audio?.PlayOnce(ButtonPress);
    public void ButtonBackSound() => Audio?.PlayOnce(BackPress);
    public void SlideButtonSound() => Audio?.PlayOnce(SlideSound);

    /// <summary>Starts the menu music.</summary>
    public void Audio_start() => Audio?.Play();

    public void Exit() => Runtime.RequestQuit();

    public void escap() => PanelSelect(MenuPanels.Exit);

    public void no() => PanelSelect(MenuPanels.Menu);

    /// <summary>Opens the studio's page of other games in the browser, or, when the game has none, says so.</summary>
    public void MoreGames()
    {
        Uri? page = GameLinks.Choose(MoreGamesLink, MenuServices.Current.moreGamesLink);
        if (page == null)
        {
            ShowNotice(NoMoreGamesNotice);
            return;
        }
        CheckInternet();
        openAddress(page.AbsoluteUri);
    }

    public void OpenCrossPromotion(string link) => openAddress(link);

    /// <summary>Shows the offline notice for 3 seconds when the device is offline.</summary>
    public void CheckInternet()
    {
        if (!MenuServices.Current.isNetConnected) ShowNotice(NoInternetNotice);
    }

    /// <summary>Shows the text of <paramref name="messageKey"/> on the notice card for 3 seconds; a newer notice takes the card over for its own 3.</summary>
    public void ShowNotice(string messageKey)
    {
        if (noticeText != null) noticeText.Key = messageKey;
        Conn_Lost?.SetActive(true);
        CancelCalls(nameof(Conn_Off));
        CallLater(nameof(Conn_Off), NoticeSeconds);
    }

    public void Conn_Off() => Conn_Lost?.SetActive(false);

    /// <summary>Starts the time service's fetch of the server time.</summary>
    public void GetTime() => MenuServices.Current.GetTime();

    public void nativepanelshow() { }
    public void nativepanelhide() { }

    // ---- the timed loading cover -------------------------------------------------------------------

    public void ShowLoadingDelay()
    {
        LoadingPanelDelay?.SetActive(true);
        MediumRectStep();
        CallLater(nameof(HideLoadingDelay), 5f);
    }

    public void HideLoadingDelay()
    {
        LoadingPanelDelay?.SetActive(false);
        if (IsActive(AnimalSelectionPanel))
        {
            AnimalModels?.SetActive(true);
            if (Animals != null)
            {
                Animals.startScrolling = true;
                Animals.scrollToRight = true;
            }
        }
        if (IsActive(GunSelectionPanel))
        {
            GunsModel?.SetActive(true);
            if (Guns != null)
            {
                Guns.startScrolling = true;
                Guns.scrollToRight = true;
            }
        }
        if (IsActive(LevelSelectionPanel) && Levels != null)
        {
            Levels.ScrollLevels(Runtime.Store.GetString(StoreKeys.Animal));
            Levels.once = true;
        }
        MenuBannerStep();
    }

    // ---- ads ---------------------------------------------------------------------------------------

    /// <summary>The menu's first banner: the standard one at the top, or the adaptive one.</summary>
    public void LoadBannerAd()
    {
        IMenuServices s = MenuServices.Current;
        if (!s.isAdaptiveBanner)
        {
            s.ShowNormalBanner();
            IEnumerator? move = s.ChangeBannerPositionTop();
            if (move != null) StartRoutine(move);
        }
        else
        {
            s.ShowAdaptiveBanner();
            s.HideNormalBanner();
            s.HideMediumRectBanner();
            if (s.isFbMediumRectShowing) s.HideFacebookMediumRectBanner();
        }
    }

    private static void MediumRectStep()
    {
        IMenuServices s = MenuServices.Current;
        if (s.isMediumBannerLoaded && s.MediumRectAd) s.ShowMediumRectBanner();
        else s.ShowFacebookMediumRectBanner();
    }

    private void MenuBannerStep()
    {
        IMenuServices s = MenuServices.Current;
        _adaptiveBannerWanted = s.isAdaptiveBanner;
        if (s.isAdaptiveBanner) s.ShowAdaptiveBanner();
        else s.ShowNormalBanner();
        s.HideMediumRectBanner();
        if (s.isFbMediumRectShowing) s.HideFacebookMediumRectBanner();
    }

    /// <summary>
    /// Shows one menu interstitial, from the first network in the remote order that has one ready.
    /// <paramref name="firebase"/> true lets the remote values decide whether menu ads run at all and
    /// whether the Unity network may serve them.
    /// </summary>
    public void ShowInterstitial(bool firebase)
    {
        IMenuServices s = MenuServices.Current;
        const InterstitialAdNetwork admob = InterstitialAdNetwork.AdmobInterstitial;
        const InterstitialAdNetwork facebook = InterstitialAdNetwork.FacebookInterstitial;
        const InterstitialAdNetwork unity = InterstitialAdNetwork.UnityInterstitial;
        int priority = s.adsPriority;
        if (firebase)
        {
            if (!s.isMenuAds) return;
            bool withUnity = s.unityAdsOnMenu;
            switch (priority)
            {
                case 1: _ = withUnity ? TryShow(s, admob) || TryShow(s, unity) : TryShow(s, admob) || TryShow(s, facebook); break;
                case 2: _ = TryShow(s, facebook) || TryShow(s, admob) || (withUnity && TryShow(s, unity)); break;
                case 3: _ = withUnity ? TryShow(s, unity) : TryShow(s, admob) || TryShow(s, facebook); break;
            }
            return;
        }
        // the hunt's order, from the one table
        if (NetworkOrder.For(priority) is not { } order) return;
        for (int i = 0; i < order.Count; i++)
            if (TryShow(s, NetworkOrder.Interstitial(order[i]))) return;
    }

    private static bool TryShow(IMenuServices s, InterstitialAdNetwork network)
    {
        bool ready = network switch
        {
            InterstitialAdNetwork.AdmobInterstitial => s.IsAdmobInterstitialLoaded(),
            InterstitialAdNetwork.FacebookInterstitial => s.IsFacebookInterstitialLoaded(),
            InterstitialAdNetwork.UnityInterstitial => s.IsUnityInterstitialLoaded(),
            _ => false,
        };
        if (ready) s.ShowInterstitialAd(network);
        return ready;
    }

    /// <summary>The play button's interstitial: the second Admob unit when the remote values want it, else the menu's usual choice.</summary>
    public void ShowInterstitialOnPlay()
    {
        IMenuServices s = MenuServices.Current;
        if (!s.isMenuAds) return;
        if (!s.isNewInterstitialOnPlayButton)
        {
            ShowInterstitial(true);
            return;
        }
        if (s.IsAdmobInterstitialLoadedOnPlayButton()) s.ShowInterstitialAd(InterstitialAdNetwork.AdmobInterstitialOnPlayButton);
        else if (s.IsUnityInterstitialLoaded()) s.ShowInterstitialAd(InterstitialAdNetwork.UnityInterstitial);
    }
}
