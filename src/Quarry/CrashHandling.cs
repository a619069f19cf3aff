using Quarry.Desktop;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Online;

namespace Quarry;

/// <summary>
/// What the program does when an exception nothing caught ends it, on whatever thread and at whatever
/// moment from the first line of <c>Main</c>: a report in the data folder, the player's values saved,
/// and a short message for the player, in the window while there is one and on the console always.
/// </summary>
internal sealed class CrashHandling
{
    private Runtime? _runtime;
    private DesktopHost? _host;

    private CrashHandling() { }

    /// <summary>Starts watching for failures; the program's first call, before anything that could fail.</summary>
    public static CrashHandling Start()
    {
        var handling = new CrashHandling();
        new CrashReportWriter(DataFolder.Path, beforeTheEnd: handling.BeforeTheEnd).Start();
        return handling;
    }

    /// <summary>The engine whose values are saved after a failure, once there is one.</summary>
    public void Watch(Runtime runtime) => _runtime = runtime;

    /// <summary>The window that shows the message, once there is one.</summary>
    public void Watch(DesktopHost host) => _host = host;

    private void BeforeTheEnd(string? report)
    {
        string message = "Cretaceous Quarry ran into an error it cannot recover from and has to close.\n" +
                         (report != null ? "A report of it was saved to:\n" + report : "No report of it could be saved.");
        Log.ToConsole(message);
        if (_host != null && _host.EndWithMessage(message)) return; // the window's own shutdown saved the values
        // No window to close (the failure came before it opened, or after it closed), or its frame loop
        // is stuck: the values are saved from here, as the window's shutdown would have.
        try { _runtime?.Shutdown(); }
        catch (Exception e) { Log.Error($"Saving after the failure failed: {e.Message}"); }
    }
}
