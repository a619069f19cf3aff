using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Hunt;

namespace Quarry.Game.Catalogue;

/// <summary>
/// The range of each stored number the game can use, and what a number outside it is read as: a damaged
/// or hand-edited file can hold a value of the right type that makes no sense (a weapon of -5, a NaN
/// volume, a species counter of 2147483647). Applied once when the game starts, before anything reads the
/// store; each value brought back is logged and saved as brought back.
/// </summary>
public static class StoredValueLimits
{
    /// <summary>The look sensitivity the settings panel offers.</summary>
    public const float LowestSensitivity = 0.5f, HighestSensitivity = 5f;

    /// <summary>The field of view the settings panel offers, in degrees from top to bottom.</summary>
    public const float NarrowestFieldOfView = 50f, WidestFieldOfView = 100f;

    /// <summary>The window sizes a stored one is kept within; the window itself is also kept within the screen when it opens.</summary>
    public static readonly (int Width, int Height) SmallestWindow = (320, 200), LargestWindow = (7680, 4320);

    /// <summary>The highest frame cap the settings offer; 0 is none.</summary>
    public const int HighestFrameCap = 120;

    /// <summary>A species' counter of levels reached goes no higher (the hunt stops counting there).</summary>
    public const int HighestSpeciesCounter = 20;

    public static void Apply(SettingsStore store)
    {
        Whole(store, StoreKeys.G, 0, GameCatalogue.Weapons.Count - 1);
        Whole(store, StoreKeys.LastAnimalButton, 0, GameCatalogue.Species.Count);
        Whole(store, StoreKeys.LastGunButton, 0, GameCatalogue.Weapons.Count);
        Whole(store, StoreKeys.WatchAds, 0, HuntOffers.AdsForAdFreeDay - 1);
        foreach (Species species in GameCatalogue.Species) Whole(store, species.Text, 0, HighestSpeciesCounter);

        Fraction(store, StoreKeys.LastValue, 0f, 1f, ifNotANumber: 0f);
        Fraction(store, StoreKeys.LastValueGuns, 0f, 1f, ifNotANumber: 0f);
        Fraction(store, StoreKeys.CurVol, 0f, 1f, ifNotANumber: StoreDefaults.Volume);
        Fraction(store, StoreKeys.Sound, 0f, 1f, ifNotANumber: StoreDefaults.Volume);
        Fraction(store, StoreKeys.Sensitivity, LowestSensitivity, HighestSensitivity, ifNotANumber: StoreDefaults.Sensitivity);
        Fraction(store, StoreKeys.MasterVolume, 0f, 1f, ifNotANumber: StoreDefaults.Volume);
        Fraction(store, StoreKeys.FieldOfView, NarrowestFieldOfView, WidestFieldOfView, ifNotANumber: StoreDefaults.FieldOfView);
        Whole(store, StoreKeys.InvertLook, 0, 1);
        Whole(store, StoreKeys.FullScreen, 0, 1);
        Whole(store, StoreKeys.VSync, 0, 1);
        Whole(store, StoreKeys.WindowWidth, SmallestWindow.Width, LargestWindow.Width);
        Whole(store, StoreKeys.WindowHeight, SmallestWindow.Height, LargestWindow.Height);
        Whole(store, StoreKeys.FrameCap, 0, HighestFrameCap);
    }

    // Only a value of the key's own type is looked at: a key holding another type reads as its default anyway.
    private static void Whole(SettingsStore store, string key, int lowest, int highest)
    {
        if (!store.TryGetInt(key, out int value)) return;
        int kept = Math.Clamp(value, lowest, highest);
        if (kept == value) return;
        Report(key, value.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        store.SetInt(key, kept);
    }

    private static void Fraction(SettingsStore store, string key, float lowest, float highest, float ifNotANumber)
    {
        if (!store.TryGetFloat(key, out float value)) return;
        float kept = float.IsNaN(value) ? ifNotANumber : Math.Clamp(value, lowest, highest);
        if (kept.Equals(value)) return;
        Report(key, value.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        store.SetFloat(key, kept);
    }

    private static void Report(string key, string value, string kept) =>
        Log.Error($"settings: \"{key}\" holds {value}, which the game cannot use; it is read as {kept}");
}
