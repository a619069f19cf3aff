using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Tests;

namespace Quarry.Game.Tests.Menus;

/// <summary>A settings file whose settings are damaged: each falls back to its default, and the progress beside them is kept.</summary>
[Collection(MenuCollection.Name)]
public sealed class DamagedSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarry-damaged-settings", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // the progress a player has earned, and settings a hand edit or a bad disk has spoiled: wrong types, names no
    // button has, numbers no setting can use, a binding on a reserved key and one on a gamepad button in the keyboard's place
    private const string File = """
        {"version":1,"values":{
          "Animal":{"text":"Velociraptor"}, "ELL4":{"int":1}, "Velociraptor":{"int":4}, "WatchAds":{"int":3},
          "Binding.Fire":{"text":"Mouse Fourth"}, "Binding.Jump":{"int":7}, "Binding.Pause":{"text":"Escape"},
          "Binding.Reload":{"text":"Pad X"}, "Binding.Crouch.Pad":{"text":"Q"},
          "FieldOfView":{"text":"wide"}, "MasterVolume":{"float":"NaN"}, "Language":{"int":2},
          "FrameCap":{"int":-5}, "WindowWidth":{"int":99999}, "VSync":{"text":"yes"}, "InvertLook":{"float":1}
        }}
        """;

    [Fact]
    public void Each_damaged_setting_falls_back_to_its_default_and_the_progress_is_untouched()
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllText(Path.Combine(_folder, "settings.json"), File);
        using var log = new LogCapture("settings:");
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = _folder });
        SettingsStore store = host.Runtime.Store;
        StoredValueLimits.Apply(store);
        GameSettings.Apply(host.Runtime);

        Bindings bindings = KitActions.For(host.Runtime);
        foreach (var (name, key, pad) in KitActions.Defaults)
        {
            Assert.Equal(key, bindings.Find(name)!.Key);
            Assert.Equal(pad, bindings.Find(name)!.Pad);
        }
        // each binding that names no button for its place says so; one of another type reads as absent
        Assert.Equal(4, log.Errors.Count(e => e.Contains("which is no button for it", StringComparison.Ordinal)));
        Assert.Equal(GameStrings.Pick("", SystemLanguage.Detect()), GameStrings.For(host.Runtime).Language);
        Assert.Equal(1f, host.Runtime.GetSystem<SoundSystem>().MasterVolume);
        Assert.Equal(new WindowChoice(false, StoredValueLimits.LargestWindow.Width, StoreDefaults.WindowHeight, true, 0), GameSettings.Window(store));

        // the player kit plays on the defaults: the look turns, the hip's view is the default's
        var player = PlayerRig.Build(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        host.RunFrames(3);
        Assert.Equal(StoreDefaults.FieldOfView, player.GetComponent<PlayerCharacter>()!.normalFov);

        Assert.Equal("Velociraptor", store.GetString(StoreKeys.Animal));
        Assert.Equal(1, store.GetInt("ELL4"));
        Assert.Equal(4, store.GetInt("Velociraptor"));
        Assert.Equal(3, store.GetInt(StoreKeys.WatchAds));
        host.Runtime.Shutdown();

        using var again = new SettingsStore(_folder);
        Assert.Equal("Velociraptor", again.GetString(StoreKeys.Animal));
        Assert.Equal(1, again.GetInt("ELL4"));
        Assert.Equal(3, again.GetInt(StoreKeys.WatchAds));
    }
}
