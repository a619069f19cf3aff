using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The species selection of the menu: choosing a species shows its showcase model, its four feature bars
/// and its level panel, and records the choice for the hunt. It also pages the species button row, plays
/// the roars and glides the panel's showcase scroller when the panel opens.
/// </summary>
public class AnimalSelection : Behaviour
{
    /// <summary>The clip every selection plays on <see cref="Anim"/>.</summary>
    public const string SelectClip = "GunMov";

    /// <summary>Power, speed, weight and complexity of each species, in catalogue order.</summary>
    public static readonly float[,] Features =
    {
        { 0.2f, 0.9f, 0.4f, 0.3f }, // Ankylosaurus
        { 0.8f, 0.3f, 0.6f, 0.5f }, // Spinosaurus
        { 0.7f, 0.6f, 0.7f, 0.9f }, // T-Rex
        { 0.1f, 1.0f, 0.2f, 0.2f }, // Stegosaurus
        { 1.0f, 0.8f, 0.7f, 0.9f }, // Tiranosaurus
        { 0.7f, 0.6f, 1.0f, 0.7f }, // Triceratops
        { 1.0f, 0.2f, 1.0f, 0.8f }, // Velociraptor
        { 0.5f, 0.6f, 0.4f, 0.5f }, // Apatosaurus
    };

    public ClipPlayer? Anim;

    /// <summary>The showcase models, in catalogue order.</summary>
    public SceneObject? Ankyl, Spinos, T_Rex, Stag, Tiranosaurus, Triceratops, Velociraptor, Apatosaurus;

    /// <summary>Plays the roars.</summary>
    public SoundSource? soundSrc;

    /// <summary>The four feature bars.</summary>
    public Image? Power, Speed, Weight, Complexity;

    /// <summary>The species button row's scroll position; the menu saves and restores it.</summary>
    public Scrollbar? ButtonSlider;

    public LevelSelection? _LevelSelection;

    /// <summary>The roars, one a species.</summary>
    public SoundClip? Ank, Spino, Stg, Trx, tric, trin, velo, apos;

    /// <summary>The panel's showcase scroller, glided to its end and back when the panel opens.</summary>
    public Scrollbar? scroller;

    public bool startScrolling, scrollToRight, scrollToLeft;

    private MenuManager? menuManager;

    protected override void OnFirstFrame()
    {
        menuManager = GetComponent<MenuManager>();
        _LevelSelection = GetComponent<LevelSelection>();
        SettingsStore store = Runtime.Store;
        if (store.GetInt(StoreKeys.PlayCount1) != 0)
        {
            SelectAnimal(store.GetString(StoreKeys.Animal));
            return;
        }
        SelectAnimal(StoreDefaults.Species);
        menuManager?.ButtonClickedAnimal(4);
        store.SetInt(StoreKeys.PlayCount1, 1);
    }

    protected override void OnUpdate()
    {
        SceneObject? panel = menuManager?.AnimalSelectionPanel;
        if (panel == null || !panel.ActiveInHierarchy || scroller == null || !startScrolling) return;
        ShowcaseScroll.Step(scroller, ref scrollToRight, ref scrollToLeft, Clock.DeltaTime);
    }

    /// <summary>Selects the species whose text is exactly <paramref name="Animal"/>; any other text changes nothing.</summary>
    public void SelectAnimal(string Animal)
    {
        int index = GameCatalogue.IndexOf(Animal);
        if (index < 0) return;
        Species species = GameCatalogue.Species[index];
        SettingsStore store = Runtime.Store;

        MenuChoice.Forbidden = species.ForbiddenOnSelection;
        WriteFeatures(index);
        store.SetInt(StoreKeys.GUN, species.WeaponNumberOnSelection);
        Anim?.Play(SelectClip);
        for (int i = 0; i < GameCatalogue.Species.Count; i++) ModelAt(i)?.SetActive(i == index);
        ShowLevels(index);
        MenuChoice.LoadScene = species.HuntScene;
        store.SetString(StoreKeys.Animal, species.Text);
        MenuChoice.SelectedAnimal = store.GetString(StoreKeys.Animal);
    }

    /// <summary>The showcase model of the species at <paramref name="index"/> in catalogue order.</summary>
    public SceneObject? ModelAt(int index) => index switch
    {
        0 => Ankyl,
        1 => Spinos,
        2 => T_Rex,
        3 => Stag,
        4 => Tiranosaurus,
        5 => Triceratops,
        6 => Velociraptor,
        7 => Apatosaurus,
        _ => null,
    };

    private void ShowLevels(int index)
    {
        LevelSelection? levels = _LevelSelection ?? GetComponent<LevelSelection>();
        if (levels == null) return;
        switch (index)
        {
            case 0: levels.AnkylLevelSelection(); break;
            case 1: levels.SpinosLevelSelection(); break;
            case 2: levels.T_RexLevelSelection(); break;
            case 3: levels.StagLevelSelection(); break;
            case 4: levels.TiranosaurusLevelSelection(); break;
            case 5: levels.TriceratopsrLevelSelection(); break;
            case 6: levels.VelociraptorLevelSelection(); break;
            case 7: levels.ApatosaurusLevelSelection(); break;
        }
    }

    private void WriteFeatures(int index)
    {
        if (Power != null) Power.FillAmount = Features[index, 0];
        if (Speed != null) Speed.FillAmount = Features[index, 1];
        if (Weight != null) Weight.FillAmount = Features[index, 2];
        if (Complexity != null) Complexity.FillAmount = Features[index, 3];
    }

    public void AnkylFeature() => WriteFeatures(0);
    public void SpinosFeature() => WriteFeatures(1);
    public void T_RexFeature() => WriteFeatures(2);
    public void StagFeature() => WriteFeatures(3);
    public void TiranosaurusFeature() => WriteFeatures(4);
    public void TriceratopsFeature() => WriteFeatures(5);
    public void VelociraptorFeature() => WriteFeatures(6);
    public void ApatosaurusFeature() => WriteFeatures(7);

    /// <summary>"Next" pages the species row to its end, "Previous" to its start.</summary>
    public void animalSlider(string Button)
    {
        if (ButtonSlider == null) return;
        if (Button == "Next") ButtonSlider.Value += 1f;
        else if (Button == "Previous") ButtonSlider.Value -= 1f;
    }

    public void Anksound() => Roar(Ank);
    public void Spinsound() => Roar(Spino);
    public void Stgsound() => Roar(Stg);
    public void Trxsound() => Roar(Trx);
    public void Tricsound() => Roar(tric);
    public void Trinsound() => Roar(trin);
    public void Velosound() => Roar(velo);
    public void Apossound() => Roar(apos);

    /// <summary>Puts the roar on the source at full volume; a roar that is still sounding is not started over.</summary>
    private void Roar(SoundClip? clip)
    {
        if (soundSrc == null) return;
        soundSrc.Clip = clip;
        soundSrc.Volume = 2f;
        if (!soundSrc.IsPlaying) soundSrc.Play();
    }

    /// <summary>Loads the jungle hunt at once, without the loading panel.</summary>
    public void GoForHunt() => Runtime.Scenes.Load(SceneNames.Jungle);
}
