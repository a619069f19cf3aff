using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;

namespace Quarry.Game.Menus;

/// <summary>
/// The settings panel's choices beside the sliders of <see cref="VolumeControl"/>: the inverted look, the
/// field of view, full screen or a window and its size, vertical sync, the frame cap and the language.
/// Each change is stored and put into effect at once: the window's through the engine's display wishes
/// (which <see cref="WindowKeeper"/> stores), the language in the string tables (every keyed text follows),
/// the look's as the player kit reads them. The panel shows what is in force each time it opens, and
/// writes its own option names again when the language changes.
/// </summary>
public sealed class SettingsChoices : Behaviour
{
    public Choice? invertLook;
    public Slider? fieldOfView;
    public Choice? display;
    public Choice? windowSize;
    public Choice? verticalSync;
    public Choice? frameCap;
    public Choice? language;

    private readonly List<(int Width, int Height)> _sizes = new();
    private int _language = -1;

    protected override void OnCreate()
    {
        SettingsStore store = Runtime.Store;
        Display screen = Runtime.GetSystem<Display>();
        invertLook?.Changed.Add(i => store.SetInt(StoreKeys.InvertLook, i));
        fieldOfView?.ValueChanged.Add(v => store.SetFloat(StoreKeys.FieldOfView, v));
        display?.Changed.Add(i => screen.FullScreen = i == 1);
        windowSize?.Changed.Add(i =>
        {
            if (i < _sizes.Count) screen.SetWindowSize(_sizes[i].Width, _sizes[i].Height);
        });
        verticalSync?.Changed.Add(i => screen.VSync = i == 0);
        frameCap?.Changed.Add(i => screen.FrameCap = GameSettings.FrameCaps[i]);
        language?.Changed.Add(i =>
        {
            string code = GameStrings.Languages[i];
            store.SetString(StoreKeys.Language, code);
            GameStrings.For(Runtime).Language = code;
        });
    }

    protected override void OnEnabled() => Show();

    protected override void OnUpdate()
    {
        if (GameStrings.For(Runtime).Version != _language) Show();
    }

    /// <summary>Sets every choice to what is in force, with its options named in the language read now.</summary>
    public void Show()
    {
        Strings strings = GameStrings.For(Runtime);
        _language = strings.Version;
        SettingsStore store = Runtime.Store;
        Display screen = Runtime.GetSystem<Display>();
        string on = strings.Get("settings.on"), off = strings.Get("settings.off");
        invertLook?.SetOptions([off, on], store.GetInt(StoreKeys.InvertLook, 0) == 1 ? 1 : 0);
        fieldOfView?.SetValueQuietly(store.GetFloat(StoreKeys.FieldOfView, StoreDefaults.FieldOfView));
        display?.SetOptions([strings.Get("settings.display.window"), strings.Get("settings.display.full")], screen.FullScreen ? 1 : 0);
        verticalSync?.SetOptions([on, off], screen.VSync ? 0 : 1);
        ShowWindowSizes(screen);
        if (frameCap != null)
        {
            var names = new List<string>();
            int chosen = 1;
            for (int i = 0; i < GameSettings.FrameCaps.Count; i++)
            {
                int cap = GameSettings.FrameCaps[i];
                names.Add(cap == 0 ? strings.Get("settings.frame.cap.none") : strings.Format("settings.frame.cap.fps", cap));
                if (cap == screen.FrameCap) chosen = i;
            }
            frameCap.SetOptions(names, chosen);
        }
        if (language != null)
        {
            var names = new List<string>();
            foreach (string code in GameStrings.Languages) names.Add(strings.Table(code)?.TryGet("language.name", out string name) == true ? name : code);
            language.SetOptions(names, Math.Max(0, IndexOf(GameStrings.Languages, strings.Language)));
        }
    }

    /// <summary>The sizes that fit the screen (all of them while its size is unknown), and the window's own when it is none of them.</summary>
    private void ShowWindowSizes(Display screen)
    {
        if (windowSize == null) return;
        _sizes.Clear();
        foreach ((int w, int h) in GameSettings.WindowSizes)
            if (screen.ScreenWidth == 0 || (w <= screen.ScreenWidth && h <= screen.ScreenHeight)) _sizes.Add((w, h));
        (int Width, int Height) current = (screen.WindowWidth, screen.WindowHeight);
        if (!_sizes.Contains(current)) _sizes.Add(current);
        _sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        var names = new List<string>();
        foreach ((int w, int h) in _sizes) names.Add(string.Create(CultureInfo.InvariantCulture, $"{w} × {h}"));
        windowSize.SetOptions(names, _sizes.IndexOf(current));
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == item) return i;
        return -1;
    }
}
