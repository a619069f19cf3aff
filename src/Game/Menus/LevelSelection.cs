using System.Collections;
using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The level selection of the menu: one level panel a species, each a scrolling list of level buttons.
/// At the menu's start the unlock keys decide which buttons can be pressed, and the highest unlocked
/// level's button is highlighted; once a species' level 11 is open its list glides to the far end when
/// the panel opens. A level button starts that level: the loading panel, then the hunt scene loaded
/// behind the bar and let in when the bar has filled and the scene is ready.
/// </summary>
public class LevelSelection : Behaviour
{
    /// <summary>The level whose unlock makes a species' level list open at its far end.</summary>
    public const int ScrollLevel = 11;

    // ---- per species, in catalogue order: panel, list scroll bar, buttons (level n is element n - 1), highlighted index
    public SceneObject? AnkylLevels;
    public Scrollbar? AnkyLevelsScroll;
    public List<SceneObject> AnkylLevel = new();
    public int currentAnkyLevelUnlocked;

    public SceneObject? SpinosLevels;
    public Scrollbar? SpinosLevelsScroll;
    public List<SceneObject> SpinosLevel = new();
    public int currentSpinosLevelUnlocked;

    public SceneObject? T_RexLevels;
    public Scrollbar? T_RexLevelsScroll;
    public List<SceneObject> T_RexLevel = new();
    public int currentT_RexLevelUnlocked;

    public SceneObject? StagLevels;
    public Scrollbar? StagLevelsScroll;
    public List<SceneObject> StagLevel = new();
    public int currentStagLevelUnlocked;

    public SceneObject? TiranosaurusLevels;
    public Scrollbar? TiranosaurusLevelsScroll;
    public List<SceneObject> TiranosaurusLevel = new();
    public int currentTiranosaurusLevelUnlocked;

    public SceneObject? TriceratopsLevels;
    public Scrollbar? TriceratopsLevelsScroll;
    public List<SceneObject> TriceratopsLevel = new();
    public int currentTriceratopsLevelUnlocked;

    public SceneObject? VelociraptorLevels;
    public Scrollbar? VelociraptorLevelsScroll;
    public List<SceneObject> VelociraptorLevel = new();
    public int currentVelociraptorLevelUnlocked;

    public SceneObject? ApatosaurusLevels;
    public Scrollbar? ApatosaurusLevelsScroll;
    public List<SceneObject> ApatosaurusLevel = new();
    public int currentApatosaurusLevelUnlocked;

    /// <summary>The level list being glided to its far end.</summary>
    public Scrollbar? activeScrollBar;

    /// <summary>The glide of <see cref="activeScrollBar"/> is under way; the menu starts and stops it.</summary>
    public bool once;

    private MenuManager? menuManager;

    protected override void OnFirstFrame()
    {
        menuManager = GetComponent<MenuManager>();
        LevelLocking();
        MenuChoice.SelectedAnimal = Runtime.Store.GetString(StoreKeys.Animal);
    }

    protected override void OnUpdate()
    {
        SceneObject? panel = menuManager?.LevelSelectionPanel;
        if (panel == null || !panel.ActiveInHierarchy || activeScrollBar == null || !once) return;
        activeScrollBar.Value = Maths.Lerp(activeScrollBar.Value, 1f, Clock.DeltaTime * 3f);
        if (activeScrollBar.Value >= 0.99f) once = false;
    }

    // ---- per-species access ------------------------------------------------------------------------

    /// <summary>The level panel of the species at <paramref name="index"/> in catalogue order.</summary>
    public SceneObject? PanelAt(int index) => index switch
    {
        0 => AnkylLevels,
        1 => SpinosLevels,
        2 => T_RexLevels,
        3 => StagLevels,
        4 => TiranosaurusLevels,
        5 => TriceratopsLevels,
        6 => VelociraptorLevels,
        7 => ApatosaurusLevels,
        _ => null,
    };

    public Scrollbar? ScrollAt(int index) => index switch
    {
        0 => AnkyLevelsScroll,
        1 => SpinosLevelsScroll,
        2 => T_RexLevelsScroll,
        3 => StagLevelsScroll,
        4 => TiranosaurusLevelsScroll,
        5 => TriceratopsLevelsScroll,
        6 => VelociraptorLevelsScroll,
        7 => ApatosaurusLevelsScroll,
        _ => null,
    };

    public List<SceneObject> ButtonsAt(int index) => index switch
    {
        0 => AnkylLevel,
        1 => SpinosLevel,
        2 => T_RexLevel,
        3 => StagLevel,
        4 => TiranosaurusLevel,
        5 => TriceratopsLevel,
        6 => VelociraptorLevel,
        7 => ApatosaurusLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"There are eight species, not a species {index}."),
    };

    public ref int HighlightedAt(int index)
    {
        switch (index)
        {
            case 0: return ref currentAnkyLevelUnlocked;
            case 1: return ref currentSpinosLevelUnlocked;
            case 2: return ref currentT_RexLevelUnlocked;
            case 3: return ref currentStagLevelUnlocked;
            case 4: return ref currentTiranosaurusLevelUnlocked;
            case 5: return ref currentTriceratopsLevelUnlocked;
            case 6: return ref currentVelociraptorLevelUnlocked;
            case 7: return ref currentApatosaurusLevelUnlocked;
            default: throw new ArgumentOutOfRangeException(nameof(index), $"There are eight species, not a species {index}.");
        }
    }

    private static void SetSelectable(SceneObject? button, bool selectable)
    {
        Button? b = button?.GetComponent<Button>();
        if (b != null) b.Interactable = selectable;
    }

    private static void SetHighlight(SceneObject? button, bool on)
    {
        Animator? a = button?.GetComponent<Animator>();
        if (a != null) a.Enabled = on;
    }

    // ---- locks -------------------------------------------------------------------------------------

    /// <summary>Makes every species' level buttons selectable by their unlock keys and highlights the highest unlocked one.</summary>
    public void LevelLocking()
    {
        SettingsStore store = Runtime.Store;
        for (int s = 0; s < GameCatalogue.Species.Count; s++)
        {
            Species species = GameCatalogue.Species[s];
            List<SceneObject> buttons = ButtonsAt(s);
            ref int highlighted = ref HighlightedAt(s);
            for (int i = 1; i < buttons.Count; i++)
            {
                bool unlocked = store.GetInt(species.LevelKey(i + 1)) == 1;
                if (unlocked) highlighted = i;
                SetSelectable(buttons[i], unlocked);
                SetHighlight(buttons[i], false);
            }
            if (highlighted >= 0 && highlighted < buttons.Count) SetHighlight(buttons[highlighted], true);
            else if (buttons.Count > 0) Log.Error($"{species.Text}: the highlighted level button {highlighted} is not one of its {buttons.Count}; none is highlighted.");
        }
    }

    /// <summary>Ankylosaurus's second lock scheme, kept under "Ankylosaurus_Level_" + n.</summary>
    public void LevelLockingNew()
    {
        if (MenuChoice.SelectedAnimal != "Ankylosaurus") return;
        SettingsStore store = Runtime.Store;
        for (int a = 1; a <= AnkylLevel.Count; a++)
        {
            string key = StoreKeys.LevelMark(MenuChoice.SelectedAnimal, a);
            if (store.HasKey(key)) SetSelectable(AnkylLevel[a - 1], store.GetInt(key) == 1);
            else if (a == 1) store.SetInt(key, 1);
            else
            {
                store.SetInt(key, 0);
                SetSelectable(AnkylLevel[a - 1], false);
            }
        }
    }

    /// <summary>Gets the species' level list ready to glide to its far end, once its level 11 is unlocked.</summary>
    public void ScrollLevels(string animal)
    {
        int index = GameCatalogue.IndexOf(animal);
        if (index < 0 || Runtime.Store.GetInt(GameCatalogue.Species[index].LevelKey(ScrollLevel)) != 1) return;
        activeScrollBar = ScrollAt(index);
        if (activeScrollBar != null) activeScrollBar.Value = 0f;
    }

    // ---- the species' panels -----------------------------------------------------------------------

    private void ShowOnly(int index)
    {
        for (int i = 0; i < GameCatalogue.Species.Count; i++) PanelAt(i)?.SetActive(i == index);
    }

    public void AnkylLevelSelection() => ShowOnly(0);
    public void SpinosLevelSelection() => ShowOnly(1);
    public void T_RexLevelSelection() => ShowOnly(2);
    public void StagLevelSelection() => ShowOnly(3);
    public void TiranosaurusLevelSelection() => ShowOnly(4);
    public void TriceratopsrLevelSelection() => ShowOnly(5);
    public void VelociraptorLevelSelection() => ShowOnly(6);
    public void ApatosaurusLevelSelection() => ShowOnly(7);

    // ---- starting a level --------------------------------------------------------------------------

    /// <summary>Starts level <paramref name="LevelSelected"/> of the chosen species behind the loading panel.</summary>
    public void SelectLevel(int LevelSelected)
    {
        menuManager ??= GetComponent<MenuManager>();
        menuManager?.PanelSelect(MenuPanels.Loading);
        MenuChoice.Levelno = LevelSelected;
        StartRoutine(LoadingScene(MenuChoice.LoadScene));
    }

    /// <summary>Waits for the loading bar to reach 0.9, then loads <paramref name="SceneName"/> behind it and lets it in when it is ready.</summary>
    public IEnumerator LoadingScene(string SceneName)
    {
        Image? bar = menuManager?.loadingBar;
        if (bar != null) bar.FillAmount = 0f;
        while (bar != null && bar.FillAmount < 0.9f) yield return null;
        SceneLoad? load = Runtime.Scenes.LoadInBackground(SceneName);
        if (load == null) yield break; // the scene manager has said why; the loading panel stays
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress >= 0.9f) load.AllowActivation = true;
            yield return null;
        }
    }
}
