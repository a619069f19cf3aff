using System.Diagnostics;

namespace Quarry.Window.Tests;

/// <summary>The X tools the tests reach the game's window with: xdotool (keys and the pointer) and ImageMagick's import (pictures of the screen).</summary>
public static class XTools
{
    /// <summary>How long one call of a tool may take: a loaded machine can be slow to start a process.</summary>
    private static readonly TimeSpan CallLimit = TimeSpan.FromSeconds(60);

    public static bool CanPress => Installed("xdotool");

    public static bool CanShoot => Installed("import");

    private static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs <paramref name="tool"/> on <paramref name="display"/>; its exit code (-1 when it could not run or hung), what it printed in <paramref name="output"/>.</summary>
    public static int Run(string? display, string tool, string args, out string output)
    {
        try
        {
            var start = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (display != null) start.Environment["DISPLAY"] = display;
            using Process p = Process.Start(start)!;
            Task<string> said = p.StandardOutput.ReadToEndAsync(), complained = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(CallLimit))
            {
                p.Kill();
                output = $"{tool} {args} did not finish within {CallLimit.TotalSeconds:F0} s";
                return -1;
            }
            output = said.Result + complained.Result;
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return -1;
        }
    }
}
