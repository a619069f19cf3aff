namespace Quarry.Engine;

/// <summary>
/// Where the player's own files live: the settings store and anything else that must survive a restart.
/// The folder is not created here; whoever first writes into it creates it, so merely asking for the
/// path never touches the disk.
/// </summary>
public static class DataFolder
{
    /// <summary>Overrides the folder outright: tests, portable installs and second profiles use it.</summary>
    public const string OverrideVariable = "QUARRY_DATA_DIR";

    private const string GameFolder = "CretaceousQuarry";

    internal enum Os { Linux, Windows, MacOS }

    /// <summary>The data folder for this machine and user, as an absolute path.</summary>
    public static string Path => Resolve(Environment.GetEnvironmentVariable, CurrentOs());

    internal static string Resolve(Func<string, string?> environment, Os os)
    {
        string? chosen = NonEmpty(environment(OverrideVariable));
        if (chosen != null) return System.IO.Path.GetFullPath(chosen);

        return os switch
        {
            Os.Windows => System.IO.Path.Combine(
                NonEmpty(environment("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
                GameFolder),
            Os.MacOS => System.IO.Path.Combine(Home(environment), "Library", "Application Support", GameFolder),
            _ => System.IO.Path.Combine(XdgDataHome(environment) ?? System.IO.Path.Combine(Home(environment), ".local", "share"),
                GameFolder),
        };
    }

    // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored, not resolved against
    // whatever the working directory happens to be.
    private static string? XdgDataHome(Func<string, string?> environment)
    {
        string? value = NonEmpty(environment("XDG_DATA_HOME"));
        return value != null && System.IO.Path.IsPathRooted(value) ? value : null;
    }

    private static string Home(Func<string, string?> environment) =>
        NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;
}
