using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;

namespace Quarry.Game.Scenes;

/// <summary>
/// Opens a hunt without the menu, choosing as the menu would: the species stored under "Animal" (the
/// T-Rex, the menu's first choice, when none or a damaged one is stored) and its hunt scene, at level 1
/// unless told another. A scene asked for by name takes the stored species if it is hunted there, else the
/// T-Rex if it is, else the scene's first species. The choice goes where the menu puts it: the level and
/// species statics, the hunt scene's name, and the store's "Animal" when it differs.
/// </summary>
public static class HuntChoice
{
    /// <summary>Sets up the choice and returns the hunt scene to load; null (with a log line) for a scene that is no hunt scene.</summary>
    public static string? Prepare(SettingsStore store, string? scene = null, int level = 1)
    {
        Species? stored = GameCatalogue.FindSpecies(store.GetString(StoreKeys.Animal));
        Species? species;
        if (scene == null) species = stored ?? GameCatalogue.FindSpecies(StoreDefaults.Species);
        else
        {
            species = stored is { } s && s.HuntScene == scene ? s : null;
            species ??= GameCatalogue.FindSpecies(StoreDefaults.Species) is { } rex && rex.HuntScene == scene ? rex : null;
            foreach (Species candidate in GameCatalogue.Species)
                if (species == null && candidate.HuntScene == scene) species = candidate;
        }
        if (species == null)
        {
            Log.Error($"\"{scene}\" is not a hunt scene: no species is hunted there.");
            return null;
        }
        if (store.GetString(StoreKeys.Animal) != species.Text) store.SetString(StoreKeys.Animal, species.Text);
        MenuChoice.SelectedAnimal = species.Text;
        MenuChoice.Levelno = level;
        MenuChoice.LoadScene = species.HuntScene;
        return species.HuntScene;
    }
}
