namespace Quarry.Game.Catalogue;

/// <summary>
/// What a setting reads as while the store has none, wherever it is read: the menu's first start picks
/// these, the settings panel starts its sliders at them, and a hunt opened on a fresh data folder (a
/// developer's <c>--scene Jungle</c>) plays with them too, rather than with a look that does not turn.
/// </summary>
public static class StoreDefaults
{
    /// <summary>"Sensitivity": how far the view turns for the mouse's movement.</summary>
    public const float Sensitivity = 2f;

    /// <summary>"CurVol" and "Sound": the music's and the overall volume.</summary>
    public const float Volume = 1f;

    /// <summary>"G": the weapon number chosen on the first start, the sniper.</summary>
    public const int Weapon = 5;

    /// <summary>"Animal": the species chosen on the first start.</summary>
    public const string Species = "T-Rex";
}
