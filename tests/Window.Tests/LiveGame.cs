using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarry.Window.Tests;

/// <summary>
/// The real game running with its test hooks on, played by a script: it reads the hooks' report lines as
/// they come (which scene, which panels, the hunt's clock and kills, the menu's open levels and the buttons
/// a click would reach), presses keys and clicks buttons with xdotool, and takes screenshots of the screen.
/// </summary>
public sealed partial class LiveGame : IDisposable
{
    public const string HookPrefix = "Test hook: ";

    private readonly Process _process;
    private readonly string? _display;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private string? _window;
    private int _reports;

    private LiveGame(Process process, string? display)
    {
        _process = process;
        _display = display;
    }

    /// <summary>Starts the game with <paramref name="args"/>, its saves in <paramref name="dataFolder"/>, the test hooks on and <paramref name="environment"/> set.</summary>
    public static LiveGame Start(string? display, string args, string dataFolder, IReadOnlyDictionary<string, string>? environment = null)
    {
        ProcessStartInfo start = GameRun.StartInfo(display, args);
        start.Environment["QUARRY_DATA_DIR"] = dataFolder;
        start.Environment["QUARRY_TEST_HOOKS"] = "1";
        foreach (KeyValuePair<string, string> setting in environment ?? new Dictionary<string, string>()) start.Environment[setting.Key] = setting.Value;
        Process p = Process.Start(start)!;
        var game = new LiveGame(p, display);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game._lines) game._lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game._lines) { game._lines.Add(e.Data); game._errors.Add(e.Data); } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    /// <summary>The game's process id (to send it a signal).</summary>
    public int ProcessId => _process.Id;

    /// <summary>Lines the game has written so far (standard output and errors, in the order they came).</summary>
    public int LineCount { get { lock (_lines) return _lines.Count; } }

    public string Log { get { lock (_lines) return string.Join('\n', _lines); } }

    /// <summary>The error lines that are not the sound device's complaints on a machine without one.</summary>
    public IEnumerable<string> GameErrors
    {
        get { lock (_lines) return _errors.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains("Unhandled exception")).ToList(); }
    }

    /// <summary>The lines from <paramref name="from"/> up to and with <paramref name="to"/>.</summary>
    public List<string> Lines(int from, int to)
    {
        lock (_lines) return _lines.GetRange(from, Math.Min(to, _lines.Count - 1) - from + 1);
    }

    /// <summary>The tail of the log, for failure messages.</summary>
    public string Tail(int n = 40)
    {
        lock (_lines) return string.Join('\n', _lines.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(n));
    }

    /// <summary>Waits for a line from <paramref name="from"/> on that <paramref name="match"/> accepts; returns its index.</summary>
    public int WaitForLine(Func<string, bool> match, TimeSpan timeout, string what, int from = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_lines)
                for (int i = from; i < _lines.Count; i++)
                    if (match(_lines[i])) return i;
            if (_process.HasExited && clock.Elapsed > TimeSpan.FromSeconds(1))
                throw new Xunit.Sdk.XunitException($"The game ended (exit {_process.ExitCode}) before {what}.\n{Tail()}");
            if (clock.Elapsed > timeout)
                throw new Xunit.Sdk.XunitException($"Waited {timeout.TotalSeconds:F0} s for {what}; it never came.\n{Tail()}");
            Thread.Sleep(50);
        }
    }

    public int WaitForText(string text, TimeSpan timeout, int from = 0) =>
        WaitForLine(l => l.Contains(text, StringComparison.Ordinal), timeout, $"\"{text}\"", from);

    /// <summary>Waits for a report (a panel change or an asked one) from line <paramref name="from"/> on that <paramref name="match"/> accepts.</summary>
    public HookReport WaitForReport(Func<HookReport, bool> match, TimeSpan timeout, string what, int from = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_lines)
                for (int i = from; i < _lines.Count; i++)
                    if (HookReport.IsStateLine(_lines[i]) && ReportAt(i) is { } r && match(r)) return r;
            if (_process.HasExited && clock.Elapsed > TimeSpan.FromSeconds(1))
                throw new Xunit.Sdk.XunitException($"The game ended (exit {_process.ExitCode}) before {what}.\n{Tail()}");
            if (clock.Elapsed > timeout)
                throw new Xunit.Sdk.XunitException($"Waited {timeout.TotalSeconds:F0} s for {what}; it never came.\n{Tail()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until the panels named are all shown in the scene named.</summary>
    public HookReport WaitForPanels(string scene, TimeSpan timeout, params string[] panels) =>
        WaitForReport(r => r.Scene == scene && panels.All(r.Shows), timeout, $"{string.Join(", ", panels)} in {scene}");

    /// <summary>Presses the report key and returns the report it brings.</summary>
    public HookReport Ask()
    {
        int n = ++_reports;
        int from = LineCount;
        Press("F8");
        return WaitForReport(r => r.Why == "report " + n.ToString(CultureInfo.InvariantCulture), TimeSpan.FromSeconds(10), $"report {n}", from);
    }

    /// <summary>Asks for reports until one shows <paramref name="button"/>.</summary>
    public HookReport AskUntilButton(string button, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            HookReport r = Ask();
            if (r.Buttons.ContainsKey(button)) return r;
            if (clock.Elapsed > timeout)
                throw new Xunit.Sdk.XunitException($"The button \"{button}\" did not come within {timeout.TotalSeconds:F0} s; the last report: {r}\n{Tail()}");
            Thread.Sleep(700);
        }
    }

    /// <summary>The report whose state line is line <paramref name="i"/>, with the buttons line that follows it; null while that is still to come.</summary>
    private HookReport? ReportAt(int i)
    {
        for (int j = i + 1; j < _lines.Count && j < i + 4; j++)
            if (_lines[j].StartsWith(HookPrefix, StringComparison.Ordinal) && _lines[j].Contains(" buttons:", StringComparison.Ordinal))
                return HookReport.Parse(_lines[i], _lines[j]);
        return null;
    }

    // ---- input ---------------------------------------------------------------------------------------

    /// <summary>Holds a key long enough for a frame to see it (an xdotool key name: F8, Escape...).</summary>
    public void Press(string key)
    {
        FindWindow();
        Xdo($"keydown {key}");
        Thread.Sleep(200);
        Xdo($"keyup {key}");
        Thread.Sleep(100);
    }

    /// <summary>Holds a key down (an xdotool key name) until <see cref="KeyUp"/>; the frames between see it held.</summary>
    public void KeyDown(string key)
    {
        FindWindow();
        Xdo($"keydown {key}");
        Thread.Sleep(200);
    }

    public void KeyUp(string key)
    {
        Xdo($"keyup {key}");
        Thread.Sleep(100);
    }

    /// <summary>Clicks the button <paramref name="name"/> where the report says its middle is.</summary>
    public void Click(HookReport report, string name)
    {
        if (!report.Buttons.TryGetValue(name, out (int x, int y) at))
            throw new Xunit.Sdk.XunitException($"No button \"{name}\" can be clicked: {report}\n{Tail()}");
        ClickAt(at.x, at.y);
    }

    /// <summary>
    /// Clicks the button <paramref name="name"/> and waits for a report that <paramref name="until"/> accepts.
    /// A click the game missed (the window not yet taking the pointer) is tried again, at most twice, while a
    /// fresh report still shows the button.
    /// </summary>
    public HookReport ClickUntil(HookReport report, string name, Func<HookReport, bool> until, string what, TimeSpan? timeout = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            int from = LineCount;
            Click(report, name);
            try { return WaitForReport(until, attempt < 2 ? TimeSpan.FromSeconds(3) : timeout ?? TimeSpan.FromSeconds(15), what, from); }
            catch (Xunit.Sdk.XunitException) when (attempt < 2)
            {
                HookReport now = Ask();
                if (until(now)) return now;
                if (!now.Buttons.ContainsKey(name)) return WaitForReport(until, timeout ?? TimeSpan.FromSeconds(15), what, from);
                report = now;
            }
        }
    }

    public void ClickAt(int x, int y)
    {
        string window = FindWindow();
        Xdo($"mousemove --window {window} {x} {y}");
        Thread.Sleep(120);
        Xdo("mousedown 1");
        Thread.Sleep(200); // a press and release in the same instant is lost between two frames
        Xdo("mouseup 1");
        Thread.Sleep(100);
    }

    private string FindWindow()
    {
        if (_window != null) return _window;
        if (Xdo($"search --sync --onlyvisible --pid {_process.Id}", out string found) != 0)
            throw new InvalidOperationException("the game's window did not appear: " + found);
        _window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        return _window;
    }

    private int Xdo(string args) => Xdo(args, out _);

    private int Xdo(string args, out string output) => Tool("xdotool", args, out output);

    private int Tool(string tool, string args, out string output)
    {
        var start = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (_display != null) start.Environment["DISPLAY"] = _display;
        using Process p = Process.Start(start)!;
        output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); return -1; }
        return p.ExitCode;
    }

    // ---- pictures ------------------------------------------------------------------------------------

    /// <summary>Whether the screen can be photographed here (ImageMagick's import).</summary>
    public static bool CanShoot => File.Exists("/usr/bin/import") || File.Exists("/usr/local/bin/import");

    /// <summary>A picture of the whole screen now; kept in QUARRY_WINDOW_SHOTS/<paramref name="name"/>.png when that folder is set.</summary>
    public Picture Shot(string name)
    {
        FindWindow();
        Thread.Sleep(500); // a panel reported this frame is on the screen a few frames later
        string path = Path.Combine(Path.GetTempPath(), $"quarry-live-{Guid.NewGuid():N}.png");
        if (Tool("import", $"-window root \"{path}\"", out string output) != 0 || !File.Exists(path))
            throw new Xunit.Sdk.XunitException("The screen could not be photographed: " + output);
        try
        {
            if (Environment.GetEnvironmentVariable("QUARRY_WINDOW_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
            }
            return Picture.Load(path);
        }
        finally { File.Delete(path); }
    }

    // ---- the end -------------------------------------------------------------------------------------

    /// <summary>Whether the game closes within <paramref name="timeout"/>.</summary>
    public bool HasExited(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>Waits for the game to close by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            throw new Xunit.Sdk.XunitException($"The game did not close within {timeout.TotalSeconds:F0} s.\n{Tail()}");
        _process.WaitForExit(); // the output readers finish
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>One report of the game's test hooks: the scene, its panels shown, the named values and the buttons a click would reach.</summary>
public sealed partial record HookReport(string Why, string Scene, string[] Panels, IReadOnlyDictionary<string, string> Values, IReadOnlyDictionary<string, (int x, int y)> Buttons)
{
    private static readonly string[] Keys = { "open levels", "time scale", "panels", "level", "clock", "kills", "health", "species", "ads", "focus" };

    public bool Shows(string panel) => Array.IndexOf(Panels, panel) >= 0;

    public string Value(string key) =>
        Values.TryGetValue(key, out string? v) ? v : throw new Xunit.Sdk.XunitException($"The report has no {key}: {this}");

    /// <summary>The hunt's clock, in seconds left.</summary>
    public double Clock => double.Parse(Value("clock"), CultureInfo.InvariantCulture);

    /// <summary>The level numbers of the menu's species panel that can be pressed.</summary>
    public int[] OpenLevels => Value("open levels") == "none" ? Array.Empty<int>()
        : Value("open levels").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    public static bool IsStateLine(string line) =>
        line.StartsWith(LiveGame.HookPrefix, StringComparison.Ordinal) && line.Contains(": scene ", StringComparison.Ordinal);

    public static HookReport Parse(string state, string buttons)
    {
        // "Test hook: WHY: scene NAME | panels A,B | key value | ..."
        string body = state[LiveGame.HookPrefix.Length..];
        int colon = body.IndexOf(": scene ", StringComparison.Ordinal);
        string why = body[..colon];
        string[] parts = body[(colon + ": scene ".Length)..].Split(" | ");
        var values = new Dictionary<string, string>();
        foreach (string part in parts.Skip(1))
        {
            string? key = Keys.FirstOrDefault(k => part.StartsWith(k + " ", StringComparison.Ordinal));
            if (key != null) values[key] = part[(key.Length + 1)..];
        }
        string panels = values.GetValueOrDefault("panels", "none");
        var places = new Dictionary<string, (int, int)>();
        foreach (Match m in ButtonPattern().Matches(buttons))
            places[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        return new HookReport(why, parts[0], panels == "none" ? Array.Empty<string>() : panels.Split(','), values, places);
    }

    [GeneratedRegex("\"([^\"]+)\"@(\\d+),(\\d+)")]
    private static partial Regex ButtonPattern();

    public override string ToString() =>
        $"[{Why}] scene {Scene}, panels {string.Join(",", Panels)}, {string.Join(", ", Values.Where(v => v.Key != "panels").Select(v => v.Key + " " + v.Value))}, buttons {string.Join(" ", Buttons.Keys.Select(k => '"' + k + '"'))}";
}
