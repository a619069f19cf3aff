/*
 * Checks when SettingsStore writes to disk and what it leaves there. Setters change memory alone;
 * Pump, given the clock in seconds, passes a due snapshot to a background writer, while Flush and
 * Dispose save before they return. Tests that use Pump call WaitForWriter before they look at the
 * folder or at DiskWrites, unless a Flush follows. A second store on the same folder shares
 * nothing with the first but the files, so what it reads is what was really saved.
 */
namespace Quarry.Engine.Tests.Settings;

public sealed class SettingsStoreSavingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The second store finds no key, which shows that values do not travel between stores by any
    /// way other than the file.
    /// </summary>
    [Fact]
    public void Writes_stay_in_memory_until_saved()
    {
        var store = new SettingsStore(folder.Path);
        store.SetInt("G", 5);

        Assert.False(File.Exists(folder.Settings));
        Assert.False(new SettingsStore(folder.Path).HasKey("G"));
    }

    [Fact]
    public void Flush_saves_every_type_for_the_next_start()
    {
        var store = new SettingsStore(folder.Path);
        store.SetString("Animal", "Velociraptor");
        store.SetInt("G", 3);
        store.SetFloat("Sensitivity", 2.5f);
        store.SetInt("ELL4", 1);
        store.Flush();

        var reopened = new SettingsStore(folder.Path);
        Assert.Equal("Velociraptor", reopened.GetString("Animal"));
        Assert.Equal(3, reopened.GetInt("G"));
        Assert.Equal(2.5f, reopened.GetFloat("Sensitivity"));
        Assert.Equal(1, reopened.GetInt("ELL4"));
        Assert.Equal(folder.Settings, reopened.FilePath);
    }

    /// <summary>
    /// The first pump saves at once, whatever the clock reads; no second has to pass since the
    /// store was opened.
    /// </summary>
    [Fact]
    public void Pump_saves_in_the_background_for_the_next_start()
    {
        var store = new SettingsStore(folder.Path);
        store.SetInt("RateDone", 1);
        store.Pump(12.5);
        store.WaitForWriter();

        Assert.Equal(1, new SettingsStore(folder.Path).GetInt("RateDone"));
    }

    [Fact]
    public void Nothing_to_save_writes_nothing()
    {
        var store = new SettingsStore(folder.Path);
        // 300 frames at 60 per second cover almost five seconds, so several moments at which a
        // save would be allowed go by without one.
        for (int frame = 0; frame < 300; frame++) store.Pump(frame / 60.0);
        store.Flush();

        Assert.Equal(0, store.DiskWrites);
        Assert.False(File.Exists(folder.Settings));
    }

    /// <summary>
    /// Setters compare with the value held before they mark anything unsaved. NaN is the hard case:
    /// it is not equal to itself under ==, so a plain comparison would cause a save each time it is
    /// set.
    /// </summary>
    [Fact]
    public void Writing_the_value_already_held_is_not_a_change()
    {
        var store = new SettingsStore(folder.Path);
        store.SetFloat("Sensitivity", 2f);
        store.SetFloat("LastValue", float.NaN);
        store.SetString("Animal", "T-Rex");
        store.Flush();

        store.SetFloat("Sensitivity", 2f);
        store.SetFloat("LastValue", float.NaN);
        // Concat builds a new string object at run time, so the comparison has to go by content
        // and not by reference.
        store.SetString("Animal", string.Concat("T-", "Rex"));
        // The store has not been pumped before, so a save would be due now if anything counted as
        // changed.
        store.Pump(100);
        store.Flush();

        Assert.Equal(1, store.DiskWrites);
    }

    /// <summary>
    /// Together with the NaN case above this rules out the usual comparisons: == and float.Equals
    /// both take 0 and -0 for equal, so the sign would be lost. Comparing the bits satisfies both
    /// tests.
    /// </summary>
    [Fact]
    public void Negative_zero_over_zero_is_a_change()
    {
        var store = new SettingsStore(folder.Path);
        store.SetFloat("LastValue", 0f);
        store.Flush();
        store.SetFloat("LastValue", -0f);
        store.Flush();

        Assert.Equal(2, store.DiskWrites);
        // The fallback is positive, so a missing key would fail here too.
        Assert.True(float.IsNegative(new SettingsStore(folder.Path).GetFloat("LastValue", 1f)));
    }

    // Before pump i the value is set to i + 1 when its flag says so. The writer is waited for after each
    // pump so the count does not depend on the background thread's timing.
    [Theory]
    [InlineData(new[] { 0.0, 0.5, 0.999, 1.0, 1.5, 2.2 }, new[] { true, true, true, true, true, true }, 3, 6)]
    [InlineData(new[] { 5.0, 5.1, 5.9, 6.0 }, new[] { true, false, false, false }, 1, 1)]
    [InlineData(new[] { 5.0, 5.5, 6.4 }, new[] { true, true, false }, 2, 2)] // the change at 5.5 waits for 6.4
    [InlineData(new[] { 0.0, 3.0, 3.5, 10.0 }, new[] { false, false, true, false }, 1, 3)]
    [InlineData(new[] { 1.0, 1.0, 1.0 }, new[] { true, true, true }, 1, 1)] // a clock that stands still
    public void Saves_at_most_once_a_second_while_values_change(double[] times, bool[] changeBefore, int expectedWrites, int expectedOnDisk)
    {
        // The first row, traced: pumps at 0.0, 1.0 and 2.2 save the values 1, 4 and 6, while those
        // at 0.5, 0.999 and 1.5 come less than a second after a save. That gives 3 writes with 6
        // on disk. In the fourth row the pump at 3.0 has nothing to save and so starts no waiting
        // time; the change before 3.5 is saved at once.
        var store = new SettingsStore(folder.Path);
        for (int i = 0; i < times.Length; i++)
        {
            if (changeBefore[i]) store.SetInt("G", i + 1);
            store.Pump(times[i]);
            store.WaitForWriter();
        }

        Assert.Equal(expectedWrites, store.DiskWrites);
        Assert.Equal(expectedOnDisk, new SettingsStore(folder.Path).GetInt("G"));
    }

    /// <summary>
    /// Frames 0 to 600 run from 0 to 10 s inclusive, so saves can be due at 0, 1, 2 and so on up to
    /// 10, which makes eleven.
    /// </summary>
    [Fact]
    public void Ten_seconds_of_changes_every_frame_make_at_most_eleven_saves_ending_on_the_last_snapshot()
    {
        var store = new SettingsStore(folder.Path);
        for (int frame = 0; frame <= 600; frame++)
        {
            store.SetInt("frame", frame);
            store.Pump(frame / 60.0);
        }
        // Waited for once, after the loop, so the writer may fall behind the pumps. How many
        // snapshots reach the disk depends on timing, hence the range below.
        store.WaitForWriter();

        Assert.InRange(store.DiskWrites, 1, 11);
        // The last snapshot was taken at 10 s; the background writer must have written it, not an older one.
        Assert.Equal(600, new SettingsStore(folder.Path).GetInt("frame"));
    }

    [Fact]
    public void Flush_saves_changes_made_after_a_background_save()
    {
        var store = new SettingsStore(folder.Path);
        store.SetInt("G", 1);
        store.Pump(0);
        store.SetInt("G", 2);
        // The background save may still be running at this point. Flush has to let it finish and
        // then write the newer value; otherwise the older snapshot could land on top of it.
        store.Flush();

        Assert.Equal(2, new SettingsStore(folder.Path).GetInt("G"));
        // Two writes mean that the snapshot holding 1 was written as well, not dropped in favour
        // of 2.
        Assert.Equal(2, store.DiskWrites);
        Assert.False(File.Exists(folder.File("settings.json.tmp")));
    }

    [Fact]
    public void Dispose_saves_what_is_unsaved()
    {
        // Dispose runs at the end of this statement, so the save is complete before the next store
        // opens.
        using (var store = new SettingsStore(folder.Path)) store.SetString("GUN", "BOW");

        Assert.Equal("BOW", new SettingsStore(folder.Path).GetString("GUN"));
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var store = new SettingsStore(folder.Path);
        store.SetInt("G", 1);
        store.Flush();
        byte[] first = File.ReadAllBytes(folder.Settings);
        Assert.False(File.Exists(folder.File("settings.json.bak"))); // nothing to back up on the first save

        // A changed value is needed, because a Flush without changes writes nothing and the backup
        // would not appear.
        store.SetInt("G", 2);
        store.Flush();

        Assert.Equal(first, File.ReadAllBytes(folder.File("settings.json.bak")));
        Assert.False(File.Exists(folder.File("settings.json.tmp")));
        Assert.Equal(2, new SettingsStore(folder.Path).GetInt("G"));
    }

    /// <summary>
    /// Reads the JSON without the store, so a writer and a reader that were wrong in the same way
    /// would still be caught. Each value is an object whose single field names its type, the shape
    /// that the hand-written files in the recovery tests use.
    /// </summary>
    [Fact]
    public void The_file_holds_typed_values()
    {
        var store = new SettingsStore(folder.Path);
        store.SetInt("G", 5);
        store.SetFloat("Sensitivity", 2f);
        store.SetString("Animal", "T-Rex");
        store.Flush();

        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(folder.Settings));
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        Assert.Equal(5, values.GetProperty("G").GetProperty("int").GetInt32());
        Assert.Equal(2f, values.GetProperty("Sensitivity").GetProperty("float").GetSingle());
        Assert.Equal("T-Rex", values.GetProperty("Animal").GetProperty("text").GetString());
    }

    [Fact]
    public void A_store_that_creates_its_folder_on_first_save()
    {
        string nested = Path.Combine(folder.Path, "a", "b");
        var store = new SettingsStore(nested);
        // Opening a store must not create folders; both missing levels appear with the first save.
        Assert.False(Directory.Exists(nested));

        store.SetInt("G", 4);
        store.Flush();

        Assert.Equal(4, new SettingsStore(nested).GetInt("G"));
    }

    [Fact]
    public void Per_frame_use_allocates_nothing()
    {
        var store = new SettingsStore(folder.Path);
        store.SetFloat("Sensitivity", 2f);
        store.SetString("Animal", "T-Rex");
        store.SetInt("G", 0);
        // Saves at time 0, so the next save is not due before 1 s and the measured frames stay
        // clear of it.
        store.Pump(0);
        store.WaitForWriter();
        Frame(store, 0); // first calls compile the code paths

        // Counts this thread's allocations alone, so the background writer does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Changes within the same second: they are recorded but no snapshot is due yet.
        for (int frame = 1; frame < 59; frame++) Frame(store, frame);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Still the one write from before the measurement, which confirms that no save fell into
        // it.
        Assert.Equal(1, store.DiskWrites);
    }

    /// <summary>
    /// One frame's typical use: three reads, two writes of unchanged values and one real change to
    /// G. ZL11 is never set in the calling test, so G simply becomes the frame number.
    /// </summary>
    private static void Frame(SettingsStore store, int frame)
    {
        float sensitivity = store.GetFloat("Sensitivity");
        string animal = store.GetString("Animal");
        bool unlocked = store.HasKey("ZL11");
        store.SetFloat("Sensitivity", sensitivity);
        store.SetString("Animal", animal);
        store.SetInt("G", frame + (unlocked ? 1 : 0));
        store.Pump(frame / 60.0);
    }
}
