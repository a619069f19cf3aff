using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, what a hunt keeps and reports: the species counter and the next level's unlock of a won level, and the level events of the analytics.</summary>
internal sealed class HuntProgress(GameManager hunt) : HuntPart(hunt)
{
    /// <summary>What a won level earns in the store: the species' counter moves on and the next level opens.</summary>
    internal void SaveProgress()
    {
        string species = MenuChoice.SelectedAnimal;
        SettingsStore store = Runtime.Store;
        int counter = store.GetInt(species);
        int level = MenuChoice.Levelno;
        Log.Info("SelectedAnimal: " + counter.ToString(CultureInfo.InvariantCulture) + " Selected Level: " + level.ToString(CultureInfo.InvariantCulture));
        // at the highest counter the store keeps, the species only keeps its "unlocked" mark
        if (counter < StoredValueLimits.HighestSpeciesCounter)
        {
            if (level >= counter) store.SetInt(species, level + 1);
        }
        else store.SetInt(StoreKeys.Unlock(species), 1);
        OnLevelComplete(store.GetString(StoreKeys.Animal));
    }

    /// <summary>The level-start events of the analytics: the level and species, and the weapon taken.</summary>
    public void LogLevelStart()
    {
        IHuntServices analytics = HuntServices.Current;
        SettingsStore store = Runtime.Store;
        analytics.LogCustomEvent(MenuChoice.LoadScene + "_" + store.GetString(StoreKeys.Animal) + "_Level_Start_"
                                 + MenuChoice.Levelno.ToString(CultureInfo.InvariantCulture));
        analytics.LogCustomEvent("Selected_Gun_" + store.GetString(StoreKeys.GUN));
    }

    internal void LogLevelEvent(string what)
    {
        HuntServices.Current.LogCustomEvent(MenuChoice.LoadScene + "_" + Runtime.Store.GetString(StoreKeys.Animal) + what
                                  + MenuChoice.Levelno.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Unlocks the level after the one just completed for <paramref name="AnimalSelected"/> (a species text).</summary>
    public void OnLevelComplete(string AnimalSelected)
    {
        Species? species = GameCatalogue.FindSpecies(AnimalSelected);
        if (species == null)
        {
            Log.Error($"{Name}: \"{AnimalSelected}\" is no species of the catalogue; no level is unlocked.");
            return;
        }
        int level = MenuChoice.Levelno;
        if (level >= 1 && level <= Hunt.levels.Length) Runtime.Store.SetInt(species.LevelKey(level + 1), 1);
    }
}
