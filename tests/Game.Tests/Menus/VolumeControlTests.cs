/*
 * Checks how VolumeControl carries values between its three sliders, the music source, the overall
 * volume and the settings store. Build makes the object on a HeadlessHost; switching it on applies
 * stored or default values, and each frame run afterwards takes up moved sliders and stores them.
 * The last test finds the same component in the real menu. Tests that need stored values must
 * write them before calling Build.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;

namespace Quarry.Game.Tests.Menus;

/// <summary>
/// Tests in one collection do not run beside each other, which matters here because Log.Written and
/// SceneObject.FindComponent are static.
/// </summary>
[Collection(MenuCollection.Name)]
public class VolumeControlTests
{
    /// <summary>A settings object as a scene makes it: built switched off, its sliders set, then switched on.</summary>
    private static (VolumeControl volume, SoundSource music) Build(HeadlessHost host, bool music = true, bool sound = true, bool sensitivity = true)
    {
        var canvas = InterfaceBuilder.ScreenCanvas("Canvas");
        var o = new SceneObject("Music");
        // Kept off while it is put together, so that the component does not start before it has
        // its sliders.
        o.SetActive(false);
        var source = o.AddComponent<SoundSource>();
        source.Clip = Quarry.Game.Art.Synth.Music;
        source.Loop = true;
        var v = o.AddComponent<VolumeControl>();
        // A slider left out stays null on the component. The starting values 0.5, 0.5 and 1 differ
        // from the defaults 1, 1 and 2, so a test can see that the component moved them.
        if (music) v.slider = InterfaceBuilder.Slider(canvas.SceneObject, "Music Slider", 0f, 1f, 0.5f);
        if (sound) v.soundSlider = InterfaceBuilder.Slider(canvas.SceneObject, "Sound Slider", 0f, 1f, 0.5f);
        if (sensitivity) v.sensitivity = InterfaceBuilder.Slider(canvas.SceneObject, "Sensitivity Slider", 0.5f, 5f, 1f);
        o.SetActive(true);
        return (v, source);
    }

    [Fact]
    public void A_fresh_store_gives_full_volumes_and_sensitivity_2_and_the_first_frame_stores_them()
    {
        var host = new HeadlessHost();
        (VolumeControl v, SoundSource music) = Build(host);
        SettingsStore store = host.Runtime.Store;
        Assert.True(music.IsPlaying);
        // The music answers to its own slider, so the overall volume must not scale it as well.
        Assert.True(music.IgnoreOverallVolume);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(1f, v.slider!.Value);
        Assert.Equal(1f, v.soundSlider!.Value);
        Assert.Equal(2f, v.sensitivity!.Value);
        // Switching on reads the store without writing; the keys come with the first frame.
        Assert.False(store.HasKey(StoreKeys.CurVol));
        host.RunFrame();
        // The fallback of -1 can be no real volume, so a missing key would show.
        Assert.Equal(1f, store.GetFloat(StoreKeys.CurVol, -1f));
        Assert.Equal(1f, store.GetFloat(StoreKeys.Sound, -1f));
        Assert.Equal(2f, store.GetFloat(StoreKeys.Sensitivity, -1f));
    }

    [Fact]
    public void Stored_values_come_back_and_moved_sliders_are_stored_from_the_next_frame_on()
    {
        var host = new HeadlessHost();
        SettingsStore store = host.Runtime.Store;
        store.SetFloat(StoreKeys.CurVol, 0.3f);
        store.SetFloat(StoreKeys.Sound, 0.6f);
        store.SetFloat(StoreKeys.Sensitivity, 4f);
        (VolumeControl v, SoundSource music) = Build(host);
        SoundSystem sound = host.Runtime.GetSystem<SoundSystem>();
        Assert.Equal(0.3f, music.Volume);
        Assert.Equal(0.6f, sound.OverallVolume);
        Assert.Equal(4f, v.sensitivity!.Value);

        // Moving a slider changes nothing that is checked until the frame below has run.
        v.slider!.Value = 0.8f;
        v.soundSlider!.Value = 0.1f;
        v.sensitivity.Value = 1.5f;
        host.RunFrame();
        Assert.Equal(0.8f, music.Volume);
        Assert.Equal(0.1f, sound.OverallVolume);
        Assert.Equal(0.8f, store.GetFloat(StoreKeys.CurVol));
        Assert.Equal(0.1f, store.GetFloat(StoreKeys.Sound));
        Assert.Equal(1.5f, store.GetFloat(StoreKeys.Sensitivity));
    }

    [Fact]
    public void Without_a_music_slider_it_says_so_once_and_the_music_follows_the_overall_volume()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        // A named local function, so that the same handler can be taken off again in the finally
        // block; left on the static event, it would go on collecting lines from later tests.
        void Listen(Log.Level level, string line) => lines.Add(line);
        Log.Written += Listen;
        SoundSource music;
        try
        {
            (_, music) = Build(host, music: false);
            // Several frames, so that a message repeated each frame would be counted more than
            // once.
            host.RunFrames(3);
        }
        finally { Log.Written -= Listen; }
        // Other log lines are allowed; exactly one may match this text, which must stay letter for
        // letter as the component logs it.
        Assert.Single(lines, l => l == "No Slider Dectected");
        Assert.False(music.IgnoreOverallVolume);
        Assert.True(music.IsPlaying);
        Assert.False(host.Runtime.Store.HasKey(StoreKeys.CurVol));
    }

    [Fact]
    public void Quitting_saves_the_volumes_to_the_file()
    {
        var host = new HeadlessHost();
        (VolumeControl v, _) = Build(host);
        v.slider!.Value = 0.4f;
        v.soundSlider!.Value = 0.7f;
        // The frame moves the slider values into the store; Shutdown then has them to save.
        host.RunFrame();
        host.Runtime.Shutdown();
        // A second store on the same folder reads from disk, so values held in the first one's
        // memory cannot pass the test.
        using var reopened = new SettingsStore(host.Runtime.Options.DataFolder!);
        Assert.Equal(0.4f, reopened.GetFloat(StoreKeys.CurVol));
        Assert.Equal(0.7f, reopened.GetFloat(StoreKeys.Sound));
    }

    [Fact]
    public void The_menus_settings_panel_drives_the_music()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("Settingpanel");
        VolumeControl v = SceneObject.FindComponent<VolumeControl>()!;
        // The control must sit on the object that holds the menu's music source, or its slider
        // would drive some other sound.
        Assert.Same(world.Menu.Audio, v.GetComponent<SoundSource>());
        v.slider!.Value = 0.25f;
        world.Frames(1);
        Assert.Equal(0.25f, world.Menu.Audio!.Volume);
    }
}
