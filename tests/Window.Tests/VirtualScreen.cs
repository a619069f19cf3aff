using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quarry.Window.Tests;

/// <summary>
/// The display the game's window opens on: the one already set in DISPLAY, or a virtual screen (Xvfb,
/// drawn by Mesa's software renderer) started for the tests and stopped after them. Xvfb picks a free
/// display number itself and says which (<c>-displayfd</c>), so test runs started side by side never take
/// the same one; and it stays up when its last client leaves (<c>-noreset</c>): without that it resets
/// between two games, and a game starting at that moment cannot connect.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280, Height = 720;

    /// <summary>How long Xvfb may take to open its display: a loaded machine can be slow to start a process.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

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
        // -displayfd 1: once it accepts connections, Xvfb writes the number of the display it took to its output
        _xvfb = Process.Start(new ProcessStartInfo(XvfbPath, $"-displayfd 1 -noreset -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var complaints = new StringBuilder();
        _xvfb.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (complaints) complaints.AppendLine(e.Data); };
        _xvfb.BeginErrorReadLine();
        Task<string?> said = _xvfb.StandardOutput.ReadLineAsync();
        if (!said.Wait(StartLimit) || !int.TryParse(said.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Dispose();
            lock (complaints)
                throw new InvalidOperationException($"Xvfb did not open a display within {StartLimit.TotalSeconds:F0} s. It said:\n{complaints}");
        }
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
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

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // asked to stop, Xvfb removes its lock file and socket; killed outright, it would leave them behind
            if (!_xvfb.HasExited && (Terminate(_xvfb.Id) != 0 || !_xvfb.WaitForExit(15_000)))
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(15_000);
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

/// <summary>A window test that plays the game (<see cref="LiveGame"/>): it presses keys and clicks with xdotool, and photographs the screen with ImageMagick's import.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute() => Skip = WhyNotPlayed();

    /// <summary>Why a game cannot be played by a script here; null when it can.</summary>
    internal static string? WhyNotPlayed()
    {
        if (!VirtualScreen.CanBeHad(out string? reason)) return reason;
        if (!XTools.CanPress) return "xdotool is not installed: tools/ensure-display-deps.sh installs it";
        if (!XTools.CanShoot) return "ImageMagick's import is not installed: tools/ensure-display-deps.sh installs it";
        return null;
    }
}

/// <summary>A table of cases that each play the game, as <see cref="InputFactAttribute"/>.</summary>
public sealed class InputTheoryAttribute : TheoryAttribute
{
    public InputTheoryAttribute() => Skip = InputFactAttribute.WhyNotPlayed();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "Window";
}
