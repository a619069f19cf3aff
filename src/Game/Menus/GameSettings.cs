using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Language;

namespace Quarry.Game.Menus;

/// <summary>How the game's window opens, as the player left it: full screen or a window of a size, vertical sync, a frame cap (0 for none).</summary>
public readonly record struct WindowChoice(bool FullScreen, int Width, int Height, bool VSync, int FrameCap);

/// <summary>
/// The player's settings beyond the settings panel's sliders, as the store keeps them: read with their
/// defaults, and put into effect when the game starts. The window's are handed to the host before it
/// opens (<see cref="Window"/>); the language, the volumes and the bindings are set in the engine
/// (<see cref="Apply"/>); the field of view and the inverted look are read by the player kit as it plays.
/// </summary>
public static class GameSettings
{
    /// <summary>The frame caps the settings offer, 0 being none.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 0];

    /// <summary>The window sizes the settings offer (those that fit the screen): the common 16:9 ones, the 5:4 and the ultra-wide.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } =
        [(1280, 720), (1280, 1024), (1600, 900), (1920, 1080), (2560, 1440), (3440, 1440)];

    public static WindowChoice Window(SettingsStore store) => new(
        store.GetInt(StoreKeys.FullScreen, 0) == 1,
        store.GetInt(StoreKeys.WindowWidth, StoreDefaults.WindowWidth),
        store.GetInt(StoreKeys.WindowHeight, StoreDefaults.WindowHeight),
        store.GetInt(StoreKeys.VSync, 1) == 1,
        store.GetInt(StoreKeys.FrameCap, StoreDefaults.FrameCap));

    /// <summary>Keeps the window's wishes the way the host has them now (after the settings panel, or F11, changed them).</summary>
    public static void SaveWindow(Display display, SettingsStore store)
    {
        store.SetInt(StoreKeys.FullScreen, display.FullScreen ? 1 : 0);
        store.SetInt(StoreKeys.WindowWidth, display.WindowWidth);
        store.SetInt(StoreKeys.WindowHeight, display.WindowHeight);
        store.SetInt(StoreKeys.VSync, display.VSync ? 1 : 0);
        store.SetInt(StoreKeys.FrameCap, display.FrameCap);
    }

    /// <summary>The language to read: the player's choice, else the system's, else English.</summary>
    public static string LanguageOf(SettingsStore store) => GameStrings.Pick(store.GetString(StoreKeys.Language), SystemLanguage.Detect());

    /// <summary>Puts the stored language, volumes and bindings into effect in the engine, before the first scene.</summary>
    public static void Apply(Runtime runtime)
    {
        SettingsStore store = runtime.Store;
        GameStrings.For(runtime).Language = LanguageOf(store);
        SoundSystem sound = runtime.GetSystem<SoundSystem>();
        sound.MasterVolume = store.GetFloat(StoreKeys.MasterVolume, StoreDefaults.Volume);
        sound.OverallVolume = store.GetFloat(StoreKeys.Sound, StoreDefaults.Volume);
        KitActions.For(runtime);
    }
}
