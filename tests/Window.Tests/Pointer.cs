using System.Diagnostics;

namespace Quarry.Window.Tests;

/// <summary>Drives the mouse over the game's window with xdotool, as a player would.</summary>
public static class Pointer
{
    public static bool Available =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));

    /// <summary>Waits for the game's window, then presses the left button at (x, y) inside it long enough for a frame to see it.</summary>
    public static void Click(string? display, Process game, int x, int y)
    {
        if (Run(display, $"search --sync --onlyvisible --pid {game.Id}", out string found) != 0)
            throw new InvalidOperationException("the game's window did not appear: " + found);
        string window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Thread.Sleep(1500); // let the scene settle and the interface lay out
        Run(display, $"mousemove --window {window} {x} {y}", out _);
        Thread.Sleep(200);
        Run(display, "mousedown 1", out _);
        Thread.Sleep(200); // a press and release in the same instant is lost between two frames
        Run(display, "mouseup 1", out _);
    }

    private static int Run(string? display, string args, out string output)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (display != null) start.Environment["DISPLAY"] = display;
            using Process p = Process.Start(start)!;
            output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            if (!p.WaitForExit(30_000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return -1;
        }
    }
}
