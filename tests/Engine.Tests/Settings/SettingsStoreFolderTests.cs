/*
 * Checks that a SettingsStore neither hangs nor loses data when its files' places hold something
 * odd, and that only one of two stores on a folder may write. Each test has its own temporary
 * folder and a log capture that filters on that folder's path. Tests put obstacles in place, open
 * a store, change a value and save, then judge the result from the store's state and from the
 * files on disk. Opens and saves that might block run on another task with a time limit.
 */
using System.Diagnostics;

namespace Quarry.Engine.Tests.Settings;

/// <summary>What can be in the settings file's place besides a file, and two stores on one folder.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SettingsStoreFolderTests : IDisposable
{
    /// <summary>
    /// A well-formed settings file. Its G of 5 shows that a value was really read from it and is
    /// not a default.
    /// </summary>
    private const string Good = """{"version":1,"values":{"G":{"int":5},"Animal":{"text":"T-Rex"}}}""";

    // A store that hangs opening a pipe would hang the test run: each open gets this long, far more than it needs.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Made by its initialiser, which runs before the constructor body, where the log capture needs
    /// the path.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly LogCapture log;

    public SettingsStoreFolderTests() => log = new LogCapture(folder.Path);

    /// <summary>
    /// The capture hangs on a process-wide event and would go on receiving lines after the test if
    /// it were not taken off.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Runs the system's mkfifo command, so callers return early on anything but Linux. The quotes
    /// keep a path with spaces in one piece.
    /// </summary>
    private static void MakePipe(string path)
    {
        using Process mkfifo = Process.Start(new ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Opening a pipe blocks until somebody opens the other end, so the store is opened on another
    /// task and the wait is limited. An exception from the constructor comes out of Wait and fails
    /// the test too.
    /// </summary>
    private static SettingsStore OpenWithin(string path)
    {
        Task<SettingsStore> opening = Task.Run(() => new SettingsStore(path));
        Assert.True(opening.Wait(Patience), "opening the store hung");
        return opening.Result;
    }

    // Each puts something that is not a file where the settings file goes.
    public static TheoryData<string> InThePlace => new() { "a named pipe", "a directory", "a link to nowhere", "a loop of links", "a link to a directory" };

    /// <summary>
    /// The kind does double duty: it picks the obstacle here, and the restore test expects the same
    /// words in the store's error line. Changing a name means changing both.
    /// </summary>
    private void Put(string kind, string path)
    {
        switch (kind)
        {
            case "a named pipe": MakePipe(path); break;
            // The inner folder makes the directory non-empty, so it cannot be removed as an empty
            // one.
            case "a directory": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "a link to nowhere": File.CreateSymbolicLink(path, folder.File("nowhere")); break;
            case "a loop of links":
                File.CreateSymbolicLink(path, folder.File("loop"));
                // The two links point at each other, so following either one never arrives.
                File.CreateSymbolicLink(folder.File("loop"), path);
                break;
            default:
                Directory.CreateDirectory(folder.File("elsewhere"));
                File.CreateSymbolicLink(path, folder.File("elsewhere"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(InThePlace))]
    public void Something_other_than_a_file_is_set_aside_and_the_backup_read(string kind)
    {
        // Elsewhere the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return; // named pipes and links as the tests make them
        Put(kind, folder.Settings);
        File.WriteAllText(folder.File("settings.json.bak"), Good);

        SettingsStore store = OpenWithin(folder.Path);

        Assert.Equal(5, store.GetInt("G"));
        Assert.Equal(SettingsRecovery.Restored, store.Recovery);
        Assert.Contains(log.Errors, line => line.Contains(kind, StringComparison.Ordinal));
        // FileKind is asked because File.Exists says false for a link to nowhere, which would look
        // as if nothing had been kept.
        Assert.NotEqual(FileKind.Kind.Missing, FileKind.Of(folder.File("settings.json.bad"), out _)); // what was in the way is kept
        if (kind == "a link to a directory") Assert.True(Directory.Exists(folder.File("elsewhere"))); // the link moved, not what it leads to

        // and the session saves: a real file takes the place
        store.SetInt("G", 6);
        store.Flush();
        Assert.Equal(SaveProblem.None, store.SaveProblem);
        // Only the save asked for here counts as a write; the recovery on opening does not.
        Assert.Equal(1, store.DiskWrites);
        Assert.Equal(FileKind.Kind.File, FileKind.Of(folder.Settings, out _));
        // The first store is still open, and a second one can read the saved value all the same.
        Assert.Equal(6, OpenWithin(folder.Path).GetInt("G"));
    }

    [Theory]
    [MemberData(nameof(InThePlace))]
    public void Something_other_than_a_file_where_the_backup_goes_neither_hangs_nor_stops_saving(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(folder.Settings, Good);
        Put(kind, folder.File("settings.json.bak"));

        SettingsStore store = OpenWithin(folder.Path);
        Assert.Equal(5, store.GetInt("G"));
        // The settings file itself is good, so the odd thing in the backup's place is no reason
        // for a recovery.
        Assert.Equal(SettingsRecovery.None, store.Recovery);

        // Saving is when the backup has to be renewed, and so when the store meets what is in its
        // place.
        store.SetInt("G", 7);
        Task saving = Task.Run(store.Flush);
#pragma warning disable xUnit1031 // the wait has a time-out on purpose: a hung save fails the test instead of hanging it
        Assert.True(saving.Wait(Patience), "saving hung");
#pragma warning restore xUnit1031
        Assert.Equal(1, store.DiskWrites);
        Assert.Equal(7, OpenWithin(folder.Path).GetInt("G"));
    }

    [Fact]
    public void A_pipe_left_where_the_temporary_file_goes_does_not_hang_the_save()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The store is opened before the pipes are made, so it is the saves that have to deal with
        // them.
        var store = new SettingsStore(folder.Path);
        MakePipe(folder.File("settings.json.tmp"));
        MakePipe(folder.File("settings.json.bak.tmp"));
        store.SetInt("G", 3);
        store.Flush();
        // A second save has an earlier file to keep: 3 goes to the backup and 4 to the settings,
        // so both temporary places come into use.
        store.SetInt("G", 4);

        Task saving = Task.Run(store.Flush);

#pragma warning disable xUnit1031 // the wait has a time-out on purpose: a hung save fails the test instead of hanging it
        Assert.True(saving.Wait(Patience), "saving hung");
#pragma warning restore xUnit1031
        Assert.Equal(2, store.DiskWrites);
        Assert.Equal(4, OpenWithin(folder.Path).GetInt("G"));
        Assert.Equal(3, JsonInt(folder.File("settings.json.bak"), "G"));
    }

    [Fact]
    public void When_the_thing_in_the_way_cannot_be_set_aside_the_store_says_it_cannot_save()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(folder.Settings);
        // The place for things set aside is taken as well, by a folder with something in it, so
        // the store has nowhere to move the obstacle.
        Directory.CreateDirectory(Path.Combine(folder.File("settings.json.bad"), "a folder of the player's")); // never thrown away

        var store = new SettingsStore(folder.Path);

        // The problem is known as soon as the store is open, before any save is tried.
        Assert.Equal(SaveProblem.CannotWrite, store.SaveProblem);
        Assert.Contains(log.Errors, line => line.Contains("cannot be saved", StringComparison.Ordinal));
        Assert.True(Directory.Exists(Path.Combine(folder.File("settings.json.bad"), "a folder of the player's")));
    }

    [Fact]
    public void A_save_replaces_the_backup_whole_without_leaving_its_temporary_file()
    {
        File.WriteAllText(folder.File("settings.json.bak.tmp"), "half a backup from a crash");
        var store = new SettingsStore(folder.Path);
        // Each save turns the file before it into the backup, so after 1, 2 and 3 the settings
        // hold 3 and the backup 2.
        store.SetInt("G", 1);
        store.Flush();
        store.SetInt("G", 2);
        store.Flush();
        store.SetInt("G", 3);
        store.Flush();

        Assert.Equal(2, JsonInt(folder.File("settings.json.bak"), "G"));
        Assert.Equal(3, JsonInt(folder.Settings, "G"));
        Assert.False(File.Exists(folder.File("settings.json.bak.tmp")));
    }

    // ---- two stores on one folder (two copies of the game) --------------------------------------------

    [Fact]
    public void A_second_store_on_the_folder_reads_it_but_never_writes_over_the_first()
    {
        var first = new SettingsStore(folder.Path);
        first.SetInt("BRL2", 1);
        first.Flush();

        // The second store finds the folder taken as it opens, but still loads what the first has
        // saved.
        var second = new SettingsStore(folder.Path);
        Assert.Equal(SaveProblem.FolderInUse, second.SaveProblem);
        Assert.Equal(1, second.GetInt("BRL2"));
        Assert.Contains(log.Errors, line => line.Contains("another copy of the game", StringComparison.Ordinal));

        first.SetInt("BRL3", 1);    // the level won in the first copy...
        first.Flush();
        second.SetFloat("Sound", 0.2f); // ...survives a slider moved in the second
        // The change is pushed by way of Pump and the writer, and then by Flush, and neither may
        // reach the disk.
        second.Pump(100);
        second.WaitForWriter();
        second.Flush();

        Assert.Equal(0, second.DiskWrites);
        Assert.Equal(SaveProblem.FolderInUse, second.SaveProblem);
        // The second store loaded before BRL3 was set, so writing out its own values would have
        // wiped it.
        Assert.Equal(1, JsonInt(folder.Settings, "BRL3"));
        Assert.Equal(0.2f, second.GetFloat("Sound")); // the second copy still plays with its own change
    }

    [Fact]
    public void Two_stores_opened_on_a_folder_not_made_yet_are_settled_by_the_first_save()
    {
        string fresh = folder.File("fresh");
        var first = new SettingsStore(fresh);
        var second = new SettingsStore(fresh);
        // Opening on a missing folder claims nothing, so both stores start without a problem and
        // the first to save takes it.
        Assert.Equal(SaveProblem.None, second.SaveProblem);

        first.SetInt("G", 1);
        first.Flush();
        second.SetInt("G", 2);
        // This save is refused, and the second store's state goes from None to FolderInUse.
        second.Flush();

        Assert.Equal(SaveProblem.FolderInUse, second.SaveProblem);
        Assert.Equal(1, JsonInt(Path.Combine(fresh, "settings.json"), "G"));
    }

    [Fact]
    public void A_store_let_go_of_leaves_the_folder_to_the_next()
    {
        var first = new SettingsStore(folder.Path);
        first.SetInt("G", 1);
        // Dispose gives up the hold on the folder at once, so the next store can open and save in
        // the same process.
        first.Dispose();

        var second = new SettingsStore(folder.Path);
        second.SetInt("G", 2);
        second.Flush();

        Assert.Equal(SaveProblem.None, second.SaveProblem);
        Assert.Equal(2, JsonInt(folder.Settings, "G"));
    }

    [Fact]
    public void The_engine_lets_go_of_the_folder_when_the_game_shuts_down()
    {
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        host.Runtime.Store.SetInt("G", 1);
        host.RunFrames(1);
        // This extra store is opened only to ask whether the folder is taken; it is refused, so it
        // does not take the folder from the engine.
        Assert.Equal(SaveProblem.FolderInUse, new SettingsStore(folder.Path).SaveProblem);

        host.Runtime.Shutdown();

        // The same question after shutdown must find the folder free.
        Assert.Equal(SaveProblem.None, new SettingsStore(folder.Path).SaveProblem);
    }

    /// <summary>
    /// Reads the number under values, key, int straight from the file. A store would not do as a
    /// witness, since it can answer from memory or from the backup. A missing key throws and fails
    /// the test.
    /// </summary>
    private static int JsonInt(string path, string key)
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.GetProperty("values").GetProperty(key).GetProperty("int").GetInt32();
    }
}
