using System.Diagnostics;
using System.Reflection;
using System.Text;
using StbImageSharp;

namespace Quarry.Window.Tests;

/// <summary>One run of the built game: its exit code, what it printed, and the screenshot it saved.</summary>
public sealed class GameRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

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
    /// Starts the game with <paramref name="args"/> on <paramref name="display"/> (none: DISPLAY unset), asking for a
    /// screenshot of frame <paramref name="screenshotFrame"/> when above 0; <paramref name="whileRunning"/> gets the
    /// running process (to send it input) and the game is then waited for.
    /// </summary>
    public static GameRun Start(string? display, string args, int screenshotFrame = 0, Action<Process>? whileRunning = null)
        => Run(StartInfo(display, args), screenshotFrame, whileRunning);

    /// <summary>Runs the game as <paramref name="start"/> says, as <see cref="Start"/> does.</summary>
    public static GameRun Run(ProcessStartInfo start, int screenshotFrame = 0, Action<Process>? whileRunning = null)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"quarry-window-test-{Guid.NewGuid():N}.png");
        if (screenshotFrame > 0)
        {
            start.Environment["QUARRY_SCREENSHOT"] = shot;
            start.Environment["QUARRY_SCREENSHOT_FRAME"] = screenshotFrame.ToString();
        }
        using Process p = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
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

/// <summary>A decoded screenshot: RGBA pixels, and the measures the checks use.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        using FileStream f = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>The pixel at (x, y) from the top-left, as 0–1 floats.</summary>
    public (float r, float g, float b) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
    }

    /// <summary>The mean colour of the rectangle's pixels.</summary>
    public (float r, float g, float b) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (pr, pg, pb) = At(x, y);
                r += pr; g += pg; b += pb; n++;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>The standard deviation of the pixels' brightness (0 for a picture of one flat colour).</summary>
    public double Detail()
    {
        double sum = 0, sum2 = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double v = (_rgba[i * 4] + _rgba[i * 4 + 1] + _rgba[i * 4 + 2]) / (3 * 255.0);
            sum += v;
            sum2 += v * v;
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }
}
