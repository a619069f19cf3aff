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

    /// <summary>"CurVol", "Sound" and "MasterVolume": the music's, the effects' and the master volume.</summary>
    public const float Volume = 1f;

    /// <summary>"FieldOfView": the first-person view's, in degrees from top to bottom.</summary>
    public const float FieldOfView = 65f;

    /// <summary>"WindowWidth" and "WindowHeight": the window the game opens.</summary>
    public const int WindowWidth = 1280, WindowHeight = 720;

    /// <summary>"FrameCap": the frames a second the per-frame rules are paced for.</summary>
    public const int FrameCap = 60;

    /// <summary>"G": the weapon number chosen on the first start, the sniper.</summary>
    public const int Weapon = 5;

    /// <summary>"Animal": the species chosen on the first start.</summary>
    public const string Species = "T-Rex";
}
