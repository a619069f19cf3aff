/*
 * Builds the world the menu tests run in: a headless host with the loading and menu scenes
 * registered under their real names, and marker-only scenes for the two hunts. The constructor
 * prepares everything but loads no scene; a test then calls OpenMenu, or loads the splash itself.
 * The component properties search the live scene on each read, so they give something only after
 * the menu has loaded.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

/// <summary>
/// Parallel runs are off because these tests share static state, such as MenuChoice and
/// MenuServices.Current, which one world's constructor resets under another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MenuCollection
{
    public const string Name = "Menus";
}

/// <summary>
/// The game's menu scene (and the splash) in a headless engine, with stand-in hunt scenes, fake services
/// and the shared statics reset as a fresh program start leaves them.
/// </summary>
internal sealed class MenuWorld
{
    public MenuWorld(Action<SettingsStore>? seed = null, FakeMenuServices? services = null, string? dataFolder = null)
    {
        // The reset comes first because it also puts NoMenuServices in MenuServices.Current; run
        // later, it would throw out the fake.
        ResetStatics();
        Services = services ?? new FakeMenuServices();
        MenuServices.Current = Services;
        Host = dataFolder == null ? new HeadlessHost() : new HeadlessHost(new RuntimeOptions { DataFolder = dataFolder });
        LoadingScene.Register(Host.Runtime);
        MenuScene.Register(Host.Runtime);
        foreach (string hunt in new[] { SceneNames.Jungle, SceneNames.Desert })
            Host.Runtime.Scenes.Register(hunt, scene => { _ = new SceneObject(hunt + " Marker"); });
        // Seeding happens before any scene loads, so components that read the store on opening
        // find these values.
        seed?.Invoke(Store);
    }

    public static void ResetStatics()
    {
        MenuChoice.Forbidden = false;
        MenuChoice.Next = false;
        MenuChoice.Levelno = 0;
        MenuChoice.SelectedAnimal = "";
        MenuChoice.LoadScene = "";
        MenuScene.OpenOnPanel = null;
        MenuServices.Current = NoMenuServices.Instance;
    }

    public HeadlessHost Host { get; }
    public FakeMenuServices Services { get; }
    public SettingsStore Store => Host.Runtime.Store;
    public Runtime Runtime => Host.Runtime;

    public MenuManager Menu => SceneObject.FindComponent<MenuManager>()!;
    public AnimalSelection Animals => Menu.GetComponent<AnimalSelection>()!;
    public GunSelection Guns => Menu.GetComponent<GunSelection>()!;
    public LevelSelection Levels => Menu.GetComponent<LevelSelection>()!;

    /// <summary>Loads the menu and runs its first frames.</summary>
    public MenuWorld OpenMenu()
    {
        Host.Runtime.Scenes.Load(SceneNames.Menu);
        Host.RunFrames(2);
        Assert.Equal(SceneNames.Menu, Host.Runtime.Scenes.ActiveSceneName);
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>The species' index in catalogue order.</summary>
    public static int Index(string species) => GameCatalogue.IndexOf(species);
}
