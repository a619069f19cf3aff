using System.Runtime.InteropServices;

namespace Quarry.Desktop;

/// <summary>
/// Finds out, before raylib tries, whether a window can be opened here: raylib carries on after its window
/// system fails to start and then crashes, so the game asks the X server itself first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise what is missing, in words for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null; // elsewhere the desktop is always there
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Cretaceous Quarry needs a display to open its window, and DISPLAY is not set. " +
                   "On a machine without a screen, run it under a virtual one (for example: xvfb-run dotnet Quarry.dll).";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
                return $"Cretaceous Quarry needs a display to open its window, and display '{display}' cannot be reached (is the X server running?).";
            // the connection was opened only to see that the display answers; how it closes changes nothing
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Cretaceous Quarry needs a display to open its window, and this system has no X11 client library (libX11.so.6).";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
