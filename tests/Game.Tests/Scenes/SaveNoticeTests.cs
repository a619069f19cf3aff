/*
 * Checks what SaveNotice tells the player when saved progress is damaged, lost, held by another
 * copy of the game or impossible to write. Each test prepares a folder, starts a host on it
 * through Start, runs frames and reads the visible message through Shown. xUnit makes a new
 * instance for each case, so no folder or host is shared.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quarry-notice-tests", Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(folder);

    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Runtime.Shutdown(); // the background writer is done with the folder before it goes
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Files or a rival store that the host should meet at its start must be in the folder before
    /// this call.
    /// </summary>
    private HeadlessHost Start(out SaveNotice notice)
    {
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
        notice = SaveNotice.Create();
        return host;
    }

    /// <summary>
    /// Gives null both when there is no card and when the card is hidden, so null means that the
    /// player sees nothing.
    /// </summary>
    private static string? Shown(SaveNotice notice) =>
        notice.card is { SceneObject.ActiveInHierarchy: true } ? notice.message!.Content : null;

    /// <summary>
    /// The columns are the case's name, the main file, the backup and the expected message. A null
    /// file is not written, and a null message means no notice. In the bad entry the number is a
    /// quoted string, so that entry is lost while G is kept.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Starts => new()
    {
        { "a fresh folder", null, null, null },
        { "a good file", """{"version":1,"values":{"G":{"int":5}}}""", null, null },
        { "a damaged file and a good backup", "garbage", """{"version":1,"values":{"G":{"int":5}}}""", "Your saved progress was damaged and has been restored." },
        { "a file with one bad entry", """{"version":1,"values":{"G":{"int":5},"T-Rex":{"int":"7"}}}""", null, "Part of your saved progress was damaged and is lost; the rest is kept." },
        { "a damaged file and no backup", "garbage", null, "Your saved progress was damaged and is lost: the game starts afresh." },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_player_is_told_what_became_of_their_progress_for_a_few_seconds(string name, string? main, string? backup, string? told)
    {
        if (main != null) File.WriteAllText(Path.Combine(folder, "settings.json"), main);
        if (backup != null) File.WriteAllText(Path.Combine(folder, "settings.json.bak"), backup);
        HeadlessHost host = Start(out SaveNotice notice);

        host.RunFrames(2);
        Assert.True(told == Shown(notice), $"{name}: shown \"{Shown(notice)}\"");

        // Half a second past the display time, so the card must have gone.
        host.RunSeconds(SaveNotice.ShownSeconds + 0.5f);
        Assert.Null(Shown(notice));
    }

    [Fact]
    public void A_second_copy_of_the_game_says_it_will_not_save_and_the_notice_outlives_scene_loads()
    {
        // This store stays open on the folder while the host starts, which makes the host's store
        // the second copy.
        var first = new SettingsStore(folder);
        first.SetInt("G", 1);
        first.Flush();
        HeadlessHost host = Start(out SaveNotice notice);
        host.Runtime.Scenes.Register("Next", scene => { _ = new SceneObject("Something"); });

        host.RunFrames(2);
        host.Runtime.Scenes.Load("Next");
        host.RunFrames(2);

        Assert.Equal("The game is already running: nothing done in this window will be saved.", Shown(notice));
        // Released before Dispose deletes the folder.
        first.Dispose();
    }

    [Fact]
    public void A_save_that_starts_failing_in_play_is_told_once_when_it_starts()
    {
        HeadlessHost host = Start(out SaveNotice notice);
        host.RunFrames(2);
        Assert.Null(Shown(notice));

        // A directory of that name makes writing the file fail.
        Directory.CreateDirectory(Path.Combine(folder, "settings.json")); // something takes the file's place
        host.Runtime.Store.SetInt("G", 2);
        host.Runtime.Store.Flush();
        host.RunFrames(2);

        Assert.Equal("Progress cannot be saved: the save folder cannot be written.", Shown(notice));
        host.RunSeconds(SaveNotice.ShownSeconds + 0.5f);
        // A new value gives the store something to save, so the failure can recur without bringing
        // the notice back.
        host.Runtime.Store.SetInt("G", 3); // still failing: nothing new to tell
        host.RunSeconds(2f);
        Assert.Null(Shown(notice));
    }
}
