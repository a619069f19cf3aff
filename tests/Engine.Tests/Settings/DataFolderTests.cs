/*
 * Checks how the folder for the player's data is chosen and that the default settings store opens
 * there. Resolve is given a variable lookup and an operating system, so the rules for each system
 * can be tried on any machine without touching the real environment. The last test does set the
 * real variable, which is process-wide, and puts it back afterwards.
 */
namespace Quarry.Engine.Tests.Settings;

[Collection(ProcessWideCollection.Name)]
public sealed class DataFolderTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// Each row is a label, a system, its variables and the expected folder. The override comes
    /// first on any system tried, unless it is empty; a relative XDG_DATA_HOME is passed over, and
    /// macOS does not look at it. Expected paths go through Path because separators and full paths
    /// depend on the machine running the tests.
    /// </summary>
    public static TheoryData<string, string, Dictionary<string, string>, string> Cases => new()
    {
        { "override wins on Linux", "Linux", new() { ["QUARRY_DATA_DIR"] = "/srv/quarry", ["XDG_DATA_HOME"] = "/xdg" }, Path.GetFullPath("/srv/quarry") },
        { "override wins on Windows", "Windows", new() { ["QUARRY_DATA_DIR"] = "/srv/quarry", ["APPDATA"] = "/roaming" }, Path.GetFullPath("/srv/quarry") },
        { "empty override is no override", "Linux", new() { ["QUARRY_DATA_DIR"] = "" }, Path.Combine(Home, ".local", "share", "CretaceousQuarry") },
        { "Linux with XDG_DATA_HOME", "Linux", new() { ["XDG_DATA_HOME"] = "/xdg" }, Path.Combine("/xdg", "CretaceousQuarry") },
        { "Linux with a relative XDG_DATA_HOME", "Linux", new() { ["XDG_DATA_HOME"] = "data" }, Path.Combine(Home, ".local", "share", "CretaceousQuarry") },
        { "Linux without XDG_DATA_HOME", "Linux", new(), Path.Combine(Home, ".local", "share", "CretaceousQuarry") },
        { "Windows", "Windows", new() { ["APPDATA"] = "/roaming" }, Path.Combine("/roaming", "CretaceousQuarry") },
        { "macOS", "MacOS", new() { ["XDG_DATA_HOME"] = "/xdg" }, Path.Combine(Home, "Library", "Application Support", "CretaceousQuarry") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_the_player_data_folder(string name, string os, Dictionary<string, string> environment, string expected)
    {
        // TryAdd gives each case a home without replacing one that a case might set itself.
        environment.TryAdd("HOME", Home);

        // A variable missing from the dictionary comes back as null, just as an unset real one
        // does.
        string path = DataFolder.Resolve(variable => environment.GetValueOrDefault(variable), Enum.Parse<DataFolder.Os>(os));

        Assert.True(expected == path, $"{name}: expected {expected}, got {path}");
    }

    // The only test that touches the real environment variable; nothing else in this assembly reads it.
    [Fact]
    public void OpenDefault_uses_the_override_folder()
    {
        using var folder = new TempFolder();
        // Null when the variable was not set; handing null back in the finally block removes it
        // again.
        string? before = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, folder.Path);
        try
        {
            Assert.Equal(folder.Path, DataFolder.Path);
            var store = SettingsStore.OpenDefault();
            store.SetString("Animal", "Stegosaurus");
            // The change is in memory until it is saved; Flush puts it on disk before the file is
            // looked for.
            store.Flush();
            Assert.True(File.Exists(folder.Settings));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, before);
        }
    }
}
