/*
 * Checks how StoredValueLimits.Apply repairs a settings store in place. Each test writes raw
 * values into a SettingsStore in its own temporary folder, runs Apply, and reads the same keys
 * back. Numbers out of range move to the nearest bound, while usable values, values of another
 * type and absent keys stay as they were.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Tests;

namespace Quarry.Game.Tests;

public sealed class StoredValueLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quarry-limits-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Rows whose two numbers are equal show that a value in range is kept.
    /// </summary>
    public static TheoryData<string, int, int> Wholes => new()
    {
        { "G", -5, 0 },
        { "G", 7, 6 },
        { "G", 3, 3 },
        { "T-Rex", int.MaxValue, 20 },
        { "Velociraptor", -1, 0 },
        { "Apatosaurus", 16, 16 },
        { "WatchAds", 99, 4 },
        { "WatchAds", -3, 0 },
        { "LastAnimalButton", 1000, 8 },
        { "LastGunButton", -2, 0 },
        { "InvertLook", 2, 1 },
        { "FullScreen", -1, 0 },
        { "VSync", 7, 1 },
        { "WindowWidth", 99999, 7680 },
        { "WindowHeight", 10, 200 },
        { "WindowWidth", 1920, 1920 },
        { "FrameCap", -30, 0 },
        { "FrameCap", 1000, 120 },
        { "FrameCap", 30, 30 },
    };

    [Theory]
    [MemberData(nameof(Wholes))]
    public void A_whole_number_the_game_cannot_use_is_read_as_the_nearest_it_can(string key, int stored, int read)
    {
        using var store = new SettingsStore(folder);
        store.SetInt(key, stored);
        // Capturing starts after the bad value is stored, so the errors counted are those raised
        // from Apply onwards: one for a changed value, none for a kept one.
        using var log = new LogCapture($"\"{key}\"");

        StoredValueLimits.Apply(store);

        Assert.Equal(read, store.GetInt(key));
        Assert.Equal(stored == read ? 0 : 1, log.Errors.Count);
    }

    /// <summary>
    /// NaN has no nearest bound, so it becomes a set value for the key, such as 2 for Sensitivity
    /// or 65 for FieldOfView. Infinities go to the bound on their side.
    /// </summary>
    public static TheoryData<string, float, float> Fractions => new()
    {
        { "CurVol", float.NaN, 1f },
        { "Sound", float.NaN, 1f },
        { "Sound", 7f, 1f },
        { "CurVol", -0.5f, 0f },
        { "CurVol", 0.25f, 0.25f },
        { "Sensitivity", float.NaN, 2f },
        { "Sensitivity", float.PositiveInfinity, 5f },
        { "Sensitivity", 0f, 0.5f },
        { "Sensitivity", 3.5f, 3.5f },
        { "LastValue", float.NaN, 0f },
        { "LastValueGuns", float.NegativeInfinity, 0f },
        { "MasterVolume", float.NaN, 1f },
        { "MasterVolume", 1.5f, 1f },
        { "FieldOfView", float.NaN, 65f },
        { "FieldOfView", 10f, 50f },
        { "FieldOfView", 170f, 100f },
        { "FieldOfView", 80f, 80f },
    };

    [Theory]
    [MemberData(nameof(Fractions))]
    public void A_fraction_the_game_cannot_use_is_read_as_the_nearest_it_can(string key, float stored, float read)
    {
        using var store = new SettingsStore(folder);
        store.SetFloat(key, stored);

        StoredValueLimits.Apply(store);

        Assert.Equal(read, store.GetFloat(key));
    }

    [Fact]
    public void Values_of_another_type_and_absent_keys_are_left_alone()
    {
        using var store = new SettingsStore(folder);
        store.SetInt("GUN", 5);            // the weapon text holds a number right after a species selection
        // As an integer, -5 would be raised to 0; as text it must survive untouched.
        store.SetString("G", "-5");        // a damaged type reads as the default anyway

        StoredValueLimits.Apply(store);

        Assert.Equal(5, store.GetInt("GUN"));
        Assert.Equal("-5", store.GetString("G"));
        // Apply must not write defaults for keys that were never stored.
        Assert.False(store.HasKey("Sensitivity"));
        Assert.False(store.HasKey("T-Rex"));
    }
}
