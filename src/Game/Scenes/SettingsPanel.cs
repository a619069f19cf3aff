using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Menus;

namespace Quarry.Game.Scenes;

/// <summary>
/// The menu's settings panel ("Settingpanel"): two pages of rows, the game's (volumes, look, window,
/// language) and the controls' (a row for every action, its key and its gamepad button, and a reset), a line
/// that tells what a change of binding did, and DONE. A new setting is one more row on a page.
/// </summary>
public static class SettingsPanel
{
    private const float CardWidth = 1560f, CardHeight = 940f;
    private static readonly Vector2 PageAt = new(40f, 215f), PageSize = new(CardWidth - 80f, 540f);

    public static SceneObject Build(SceneObject ui, MenuManager menu, VolumeControl volume)
    {
        Image background = InterfaceBuilder.Image(ui, "Setting Panel", new Colour(0.4f, 0.36f, 0.4f), MenuPictures.Splash);
        background.Rect.Stretch();
        SceneObject panel = background.SceneObject;
        // the card keeps above the band at the bottom of the screen, which the banner takes
        Image card = MenuStyle.Card(panel, "Card", CardWidth, CardHeight);
        card.Rect.Around(new Vector2(0.5f), 0f, -25f, CardWidth, CardHeight);
        SceneObject c = card.SceneObject;
        Text title = MenuStyle.Title(c, "Heading", "", 76f, HorizontalAlign.Centre);
        title.Key = "settings.title";
        title.Rect.At(0f, 18f, CardWidth, 96f);

        var tabs = panel.AddComponent<SettingsTabs>();
        Tab(c, tabs, "Game Tab", "settings.tab.game", -170f);
        Tab(c, tabs, "Controls Tab", "settings.tab.controls", 170f);
        Image marker = InterfaceBuilder.Image(c, "Tab Mark", MenuStyle.Amber);
        marker.CatchesPointer = false;
        tabs.marker = marker.Rect;

        var game = new SettingsRows(c, "Game Page", PageAt, PageSize);
        GameRows(game, panel, volume);
        var controls = new SettingsRows(c, "Controls Page", PageAt, PageSize);
        var bindings = panel.AddComponent<BindingRows>();
        ControlRows(controls, bindings);
        tabs.pages.Add(game.Page);
        tabs.pages.Add(controls.Page);

        Text message = MenuStyle.Label(c, "Message", "", 32f, HorizontalAlign.Centre, MenuStyle.Amber);
        message.Rect.At(60f, 765f, CardWidth - 120f, 50f);
        message.Wrap = false;
        bindings.message = message;

        Button done = MenuStyle.Button(c, "Back", "", 400f, 90f, primary: true);
        SettingsRows.Label(done).Key = "settings.done";
        done.Rect.Around(new Vector2(0.5f, 1f), 0f, -62f, 400f, 90f);
        done.Clicked.Add(menu.ButtonBackSound);
        done.Clicked.Add(() => menu.PanelSelect("MenuPanel"));
        panel.SetActive(false);
        return panel;
    }

    private static void Tab(SceneObject card, SettingsTabs tabs, string name, string key, float x)
    {
        Button tab = MenuStyle.Button(card, name, "", 300f, 72f, textSize: 36f);
        SettingsRows.Label(tab).Key = key;
        tab.Rect.Around(new Vector2(0.5f, 0f), x, 160f, 300f, 72f);
        tabs.tabs.Add(tab);
    }

    /// <summary>The game's page: the volumes and the look (the sliders of <see cref="VolumeControl"/> among them), the window, the language, the captions and the difficulty.</summary>
    private static void GameRows(SettingsRows rows, SceneObject panel, VolumeControl volume)
    {
        volume.masterSlider = Readout(rows.Slider("Master", "settings.master", 0f, 1f, StoreDefaults.Volume), ReadoutKind.Percent);
        volume.slider = Readout(rows.Slider("Music", "settings.music", 0f, 1f, StoreDefaults.Volume), ReadoutKind.Percent);
        volume.soundSlider = Readout(rows.Slider("Sound", "settings.effects", 0f, 1f, StoreDefaults.Volume), ReadoutKind.Percent);
        volume.sensitivity = Readout(rows.Slider("Sensitivity", "settings.sensitivity",
            StoredValueLimits.LowestSensitivity, StoredValueLimits.HighestSensitivity, StoreDefaults.Sensitivity), ReadoutKind.Decimal);
        var choices = panel.AddComponent<SettingsChoices>();
        choices.invertLook = rows.Choice("Invert Look", "settings.invert");
        Slider fov = Readout(rows.Slider("Field Of View", "settings.fov",
            StoredValueLimits.NarrowestFieldOfView, StoredValueLimits.WidestFieldOfView, StoreDefaults.FieldOfView), ReadoutKind.Degrees);
        fov.WholeNumbers = true;
        choices.fieldOfView = fov;
        choices.display = rows.Choice("Display", "settings.display");
        choices.windowSize = rows.Choice("Window Size", "settings.window.size");
        choices.verticalSync = rows.Choice("Vertical Sync", "settings.vsync");
        choices.frameCap = rows.Choice("Frame Cap", "settings.frame.cap");
        choices.language = rows.Choice("Language", "settings.language");
        var play = panel.AddComponent<GameplaySettings>();
        play.captions = rows.Choice("Captions", "settings.captions");
        play.difficulty = rows.Choice("Difficulty", "settings.difficulty");
    }

    private static Slider Readout((Slider slider, Text value) row, ReadoutKind kind)
    {
        var readout = row.slider.SceneObject.AddComponent<SliderReadout>();
        readout.slider = row.slider;
        readout.text = row.value;
        readout.kind = kind;
        return row.slider;
    }

    /// <summary>The controls' page: a row for every action of the player kit, then the reset.</summary>
    private static void ControlRows(SettingsRows rows, BindingRows bindings)
    {
        rows.PairHeadings("Headings", "settings.keys.keyboard", "settings.keys.gamepad");
        foreach (var (name, _, _) in KitActions.Defaults)
        {
            (Button key, Button pad) = rows.Pair(name, "action." + name);
            bindings.rows.Add(new BindingRows.Row { action = name, key = key, pad = pad });
        }
        bindings.reset = rows.Button("Reset", "", "settings.keys.reset");
    }
}
