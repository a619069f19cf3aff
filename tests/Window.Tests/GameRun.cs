using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Quarry.Window.Tests;

/// <summary>
/// One run of the built game that ends by itself (a bad argument, no display, <c>--frames N</c>): its exit
/// code, what it printed and, when asked for, the picture it saved of one frame. A test that looks at the
/// game or plays it, waiting for what it shows, uses <see cref="LiveGame"/> instead.
/// </summary>
public sealed class GameRun
{
    /// <summary>How long a run may take: a loaded machine starts and runs the game many times slower.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Errors { get; private init; } = "";
    public Picture? Screenshot { get; private init; }

    /// <summary>How the game is started on <paramref name="display"/> (none: no display at all): its output read, software GL.</summary>
    public static ProcessStartInfo StartInfo(string? display, string args)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{GamePath}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.Environment.Remove("DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // the window tests play without ads unless they are about ads (they set the house network back)
        start.Environment["QUARRY_ADS"] = "none";
        return start;
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> on <paramref name="display"/> (none: DISPLAY unset) to its end,
    /// its saves in <paramref name="dataFolder"/> when one is given, saving a picture of frame
    /// <paramref name="screenshotFrame"/> when above 0 (a frame of a run that ends by itself, not a wait).
    /// Given none, and none set for the tests' own process, the run gets an empty folder of its own: the
    /// player's folder may be held by a copy of the game running beside the tests.
    /// </summary>
    public static GameRun Start(string? display, string args, string? dataFolder = null, int screenshotFrame = 0)
    {
        ProcessStartInfo start = StartInfo(display, args);
        string? own = dataFolder == null && Environment.GetEnvironmentVariable("QUARRY_DATA_DIR") == null
            ? Path.Combine(Path.GetTempPath(), "quarry-window-test", Guid.NewGuid().ToString("N")) : null;
        if ((dataFolder ?? own) is { } folder) start.Environment["QUARRY_DATA_DIR"] = folder;
        try { return Run(start, screenshotFrame); }
        finally
        {
            if (own != null && Directory.Exists(own)) Directory.Delete(own, recursive: true);
        }
    }

    /// <summary>Runs the game as <paramref name="start"/> says (another copy of it, say), as <see cref="Start"/> does.</summary>
    public static GameRun Run(ProcessStartInfo start, int screenshotFrame = 0)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"quarry-window-test-{Guid.NewGuid():N}.png");
        if (screenshotFrame > 0)
        {
            start.Environment["QUARRY_SCREENSHOT"] = shot;
            start.Environment["QUARRY_SCREENSHOT_FRAME"] = screenshotFrame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        using Process p = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not close within {Limit.TotalSeconds} s. Output:\n{output}\n{errors}");
        }
        p.WaitForExit(); // the output readers finish
        Picture? picture = null;
        if (File.Exists(shot))
        {
            picture = Picture.Load(shot);
            File.Delete(shot);
        }
        return new GameRun { ExitCode = p.ExitCode, Output = output.ToString(), Errors = errors.ToString(), Screenshot = picture };
    }

    public override string ToString() => $"exit {ExitCode}\n--- output\n{Output}--- errors\n{Errors}";

    /// <summary>The built game, in the configuration these tests were built in.</summary>
    public static string GamePath
    {
        get
        {
            string configuration = typeof(GameRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "Configuration").Value!;
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Quarry.slnx"))) dir = Path.GetDirectoryName(dir);
            if (dir == null) throw new InvalidOperationException("The repository (Quarry.slnx) is not above " + AppContext.BaseDirectory);
            string path = Path.Combine(dir, "src", "Quarry", "bin", configuration, "net10.0", "Quarry.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The game is not built: " + path);
            return path;
        }
    }
}
