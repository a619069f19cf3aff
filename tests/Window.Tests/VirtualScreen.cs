using System.Diagnostics;

namespace Quarry.Window.Tests;

/// <summary>
/// The display the game's window opens on: the one already set in DISPLAY, or a virtual screen (Xvfb,
/// drawn by Mesa's software renderer) started for the tests on a free display number and stopped after them.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly Process? _xvfb;

    public VirtualScreen() : this(Width, Height)
    {
    }

    /// <summary>A screen of its own of <paramref name="width"/> × <paramref name="height"/> (the checks of other window sizes); dispose it after.</summary>
    public static VirtualScreen Sized(int width, int height) => new(width, height);

    private VirtualScreen(int width, int height)
    {
        if (!CanBeHad(out _)) return; // the tests are skipped
        if (XvfbPath == null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        int number = FreeDisplayNumber();
        Display = $":{number}";
        // -noreset: by default the server resets when its last window closes, and a game started in that
        // moment cannot open the display (it fails at once, as if there were none)
        _xvfb = Process.Start(new ProcessStartInfo(XvfbPath!, $"{Display} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        _xvfb.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (_xvfb.HasExited || wait.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException($"Xvfb did not start on {Display}.");
            Thread.Sleep(50);
        }
    }

    /// <summary>The DISPLAY value for the game. Xvfb is preferred even where a desktop has a display: the checks want a bare screen of known size, without a window manager.</summary>
    public string? Display { get; }

    private static string? XvfbPath =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Whether a display can be had here; when not, why (the tests skip with it).</summary>
    public static bool CanBeHad(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            reason = "Window tests run on Linux under Xvfb; this is another system.";
            return false;
        }
        if (XvfbPath != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        reason = "No display: DISPLAY is unset and Xvfb is not installed (tools/ensure-display-deps.sh installs it).";
        return false;
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 150; n < 250; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("No free X display number between :150 and :249.");
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // asked to stop, Xvfb removes its lock file and socket; killed outright, it would leave them behind
            if (!_xvfb.HasExited && (Terminate(_xvfb.Id) != 0 || !_xvfb.WaitForExit(5000)))
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    private static int Terminate(int pid) => kill(pid, 15);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

/// <summary>A test that needs a window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.CanBeHad(out string? reason)) Skip = reason;
    }
}

/// <summary>A window test that also presses the game's controls, with xdotool.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (!VirtualScreen.CanBeHad(out string? reason)) Skip = reason;
        else if (!Pointer.Available) Skip = "xdotool is not installed: tools/ensure-display-deps.sh installs it";
    }
}

/// <summary>A table of window tests that press the game's controls; skipped like <see cref="InputFactAttribute"/>.</summary>
public sealed class InputTheoryAttribute : TheoryAttribute
{
    public InputTheoryAttribute()
    {
        if (!VirtualScreen.CanBeHad(out string? reason)) Skip = reason;
        else if (!Pointer.Available) Skip = "xdotool is not installed: tools/ensure-display-deps.sh installs it";
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "Window";
}
