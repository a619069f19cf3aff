using Quarry.Engine;

namespace Quarry.Game.Catalogue;

/// <summary>
/// Every key the game keeps in the settings store. Besides these, each species has its level-unlock keys
/// (<see cref="Species.LevelKey"/>), its own counter under its species text, the species text + "Unlock",
/// and the species text + "_Level_" + n; the trophy room keeps its records under keys of its own
/// (<see cref="TrophyRecords"/>).
/// </summary>
public static class StoreKeys
{
    /// <summary>Text: the chosen species.</summary>
    public const string Animal = "Animal";
    /// <summary>Integer: 1 once the species selection has run.</summary>
    public const string PlayCount1 = "PlayCount1";
    /// <summary>Integer: 1 once the weapon selection has run.</summary>
    public const string PlayCount = "PlayCount";
    /// <summary>Integer: the chosen weapon number, 0 to 6.</summary>
    public const string G = "G";
    /// <summary>Text: the chosen weapon's text (an integer right after a species selection).</summary>
    public const string GUN = "GUN";
    public const string LastAnimalButton = "LastAnimalButton";
    public const string LastGunButton = "LastGunButton";
    /// <summary>Float: the species button row's scroll position.</summary>
    public const string LastValue = "LastValue";
    /// <summary>Float: the weapon button row's scroll position.</summary>
    public const string LastValueGuns = "LastValueGuns";
    /// <summary>Integer: rewarded ads counted towards the next day without ads.</summary>
    public const string WatchAds = "WatchAds";
    public const string Year = "Year", Month = "Month", Day = "Day", Hour = "Hour", Min = "Min", Sec = "Sec";
    /// <summary>Integer: 1 once the player opened the game's store page.</summary>
    public const string RateDone = "RateDone";
    /// <summary>Float: music volume, 0 to 1.</summary>
    public const string CurVol = "CurVol";
    /// <summary>Float: the overall volume of every sound the music aside (the effects), 0 to 1.</summary>
    public const string Sound = "Sound";
    /// <summary>Float: look sensitivity.</summary>
    public const string Sensitivity = "Sensitivity";
    /// <summary>Float: the volume over every sound, the music too, 0 to 1.</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>Float: the first-person view's field of view, top to bottom, in degrees.</summary>
    public const string FieldOfView = "FieldOfView";
    /// <summary>Integer: 1 when pushing the mouse or the stick up turns the view down.</summary>
    public const string InvertLook = "InvertLook";
    /// <summary>Integer: 1 for the whole screen, 0 for a window of <see cref="WindowWidth"/> × <see cref="WindowHeight"/> pixels.</summary>
    public const string FullScreen = "FullScreen", WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";
    /// <summary>Integer: 1 to wait for the screen's refresh.</summary>
    public const string VSync = "VSync";
    /// <summary>Integer: the most frames a second, 0 for no cap.</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>Text: the language the player chose ("en", "zh"); absent, the system's language.</summary>
    public const string Language = "Language";

    /// <summary>Text: the button an action is bound to, by name ("W", "Mouse Left", "Pad A"); "" for none.</summary>
    public static string Binding(string action, BindingSlot slot) => "Binding." + action + (slot == BindingSlot.Gamepad ? ".Pad" : "");

    /// <summary>Text: the chosen difficulty, "Easy", "Normal" or "Hard" (absent: Normal).</summary>
    public const string Difficulty = "Difficulty";
    /// <summary>Integer: 1 once the first start's offer of the easy difficulty has been answered.</summary>
    public const string EasyOffered = "EasyOffered";
    /// <summary>Integer: 0 when the player switched the captions and direction cues off (absent: on).</summary>
    public const string Captions = "Captions";
    /// <summary>Integer: 1 once a hunt has shown the first hunt's hints.</summary>
    public const string HintsShown = "HintsShown";

    public static string Unlock(string speciesText) => speciesText + "Unlock";

    public static string LevelMark(string speciesText, int level) =>
        speciesText + "_Level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
