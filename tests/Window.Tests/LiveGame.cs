using System.Diagnostics;
using System.Globalization;
using Quarry.Developer.Scripted;

namespace Quarry.Window.Tests;

/// <summary>
/// The real game running with its test hooks on, played by a script. It reads the hooks' reports as they
/// come (which scene, which panels, the hunt's clock and kills, the menu's open levels, the buttons a
/// click would reach), presses keys and clicks buttons with xdotool, and takes pictures of the screen.
/// Every wait here is on the game's own lines, with a generous limit (<see cref="Limit"/>); none sleeps a
/// set time and none counts frames, so a slow, loaded machine only makes a test slower. Input is held
/// until a report shows that a frame saw it, so no press falls between two frames. See README.md here.
/// </summary>
public sealed class LiveGame : IDisposable
{
    /// <summary>How long any one wait may last before the test fails: long enough for a loaded machine to build a hunt scene.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly string? _display;
    private readonly string? _picture; // where the game saves the picture of the frame asked for at the start
    private readonly string? _ownFolder; // the data folder made for this run, deleted after it
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly List<HookReport> _reports = new();
    private int _pendingState = -1; // the first line of a report whose buttons line is still to come
    private int _streamsOpen = 2;
    private string? _window;
    private readonly HashSet<string> _down = new();

    private LiveGame(Process process, string? display, string? picture, string? ownFolder)
    {
        _process = process;
        _display = display;
        _picture = picture;
        _ownFolder = ownFolder;
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>, the test hooks on and <paramref name="environment"/> set, its
    /// saves in <paramref name="dataFolder"/> (none: a new empty folder, deleted after the run). With
    /// <paramref name="pictureOfFrame"/> above 0 the game also saves a picture of that frame (<see cref="PictureOfFrame"/>).
    /// </summary>
    public static LiveGame Start(string? display, string args, string? dataFolder = null, int pictureOfFrame = 0,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string? ownFolder = dataFolder == null ? Path.Combine(Path.GetTempPath(), "quarry-window-test", Guid.NewGuid().ToString("N")) : null;
        ProcessStartInfo start = GameRun.StartInfo(display, args);
        start.Environment["QUARRY_DATA_DIR"] = dataFolder ?? ownFolder;
        start.Environment[TestHooks.Variable] = "1";
        foreach (KeyValuePair<string, string> setting in environment ?? new Dictionary<string, string>()) start.Environment[setting.Key] = setting.Value;
        string? picture = null;
        if (pictureOfFrame > 0)
        {
            picture = Path.Combine(Path.GetTempPath(), $"quarry-frame-{Guid.NewGuid():N}.png");
            start.Environment["QUARRY_SCREENSHOT"] = picture;
            start.Environment["QUARRY_SCREENSHOT_FRAME"] = pictureOfFrame.ToString(CultureInfo.InvariantCulture);
        }
        Process p = Process.Start(start)!;
        var game = new LiveGame(p, display, picture, ownFolder);
        p.OutputDataReceived += (_, e) => game.Take(e.Data, error: false);
        p.ErrorDataReceived += (_, e) => game.Take(e.Data, error: true);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    private void Take(string? line, bool error)
    {
        lock (_gate)
        {
            if (line == null) _streamsOpen--; // the stream has ended: no more lines will come from it
            else
            {
                int at = _lines.Count;
                _lines.Add(line);
                if (error) _errors.Add(line);
                else if (HookReport.IsStateLine(line)) _pendingState = at;
                else if (_pendingState >= 0 && HookReport.IsButtonsLineOf(_lines[_pendingState], line))
                {
                    _reports.Add(HookReport.Parse(_pendingState, _lines[_pendingState], line));
                    _pendingState = -1;
                }
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The game's process id (to send it a signal).</summary>
    public int ProcessId => _process.Id;

    // ---- what the game has said --------------------------------------------------------------------------

    /// <summary>Lines the game has written so far (output and errors, in the order they came): pass it as <c>from</c> to wait for what comes after now.</summary>
    public int LineCount { get { lock (_gate) return _lines.Count; } }

    /// <summary>Everything the game has written so far, a line each.</summary>
    public string Log { get { lock (_gate) return string.Join('\n', _lines); } }

    /// <summary>The first line from <paramref name="from"/> on that <paramref name="match"/> accepts, without waiting; null when none has come.</summary>
    public int? FindLine(Func<string, bool> match, int from = 0)
    {
        lock (_gate)
            for (int i = from; i < _lines.Count; i++)
                if (match(_lines[i])) return i;
        return null;
    }

    public string LineAt(int i) { lock (_gate) return _lines[i]; }

    /// <summary>The error lines that are not the sound device's complaints on a machine without one.</summary>
    public IEnumerable<string> GameErrors
    {
        get { lock (_gate) return _errors.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains("Unhandled exception")).ToList(); }
    }

    /// <summary>The lines from <paramref name="from"/> up to and with <paramref name="to"/>.</summary>
    public List<string> Lines(int from, int to)
    {
        lock (_gate) return _lines.GetRange(from, Math.Min(to, _lines.Count - 1) - from + 1);
    }

    /// <summary>The tail of the log, for failure messages.</summary>
    public string Tail()
    {
        lock (_gate) return TailLocked();
    }

    // ---- waiting -----------------------------------------------------------------------------------------

    private delegate bool Finder<T>(out T found);

    /// <summary>
    /// Waits for the first item that <paramref name="find"/> finds (it is called under the lock, with the
    /// lines and reports so far, each time more come); fails when the game ends first or <paramref name="limit"/> passes.
    /// </summary>
    private T Await<T>(Finder<T> find, string what, TimeSpan? limit)
    {
        TimeSpan patience = limit ?? Limit;
        var clock = Stopwatch.StartNew();
        lock (_gate)
            while (true)
            {
                if (find(out T found)) return found;
                if (_streamsOpen == 0)
                    throw new Xunit.Sdk.XunitException($"The game ended (exit {ExitCodeOrNone()}) before {what}.\n{TailLocked()}");
                TimeSpan left = patience - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                    throw new Xunit.Sdk.XunitException($"Waited {patience.TotalSeconds:F0} s for {what}; it never came.\n{TailLocked()}");
                Monitor.Wait(_gate, left); // every line and the end of the output wake it
            }
    }

    /// <summary>The last lines, for a failure message; the whole log is kept in a file it names.</summary>
    private string TailLocked()
    {
        string whole = Path.Combine(Path.GetTempPath(), $"quarry-window-log-{_process.Id}.txt");
        try { File.WriteAllLines(whole, _lines); }
        catch (IOException) { whole = "(it could not be written)"; }
        return string.Join('\n', _lines.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(40)) + $"\n(the whole log: {whole})";
    }

    private string ExitCodeOrNone() => _process.HasExited ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "?";

    /// <summary>Waits for a line from <paramref name="from"/> on that <paramref name="match"/> accepts; returns its index (to wait for what comes after it).</summary>
    public int WaitForLine(Func<string, bool> match, string what, int from, TimeSpan? limit = null)
    {
        int next = from;
        return Await((out int found) =>
        {
            for (found = next; found < _lines.Count; found++)
                if (match(_lines[found])) return true;
            next = found;
            return false;
        }, what, limit);
    }

    public int WaitForText(string text, int from, TimeSpan? limit = null) =>
        WaitForLine(l => l.Contains(text, StringComparison.Ordinal), $"\"{text}\"", from, limit);

    /// <summary>
    /// Waits for a report that <paramref name="state"/> accepts: the latest one already written, or one to come
    /// (every change of panels or buttons brings one). With <paramref name="from"/>, only a report written
    /// from that line on counts.
    /// </summary>
    public HookReport WaitFor(Func<HookReport, bool> state, string what, int? from = null, TimeSpan? limit = null)
    {
        int next;
        lock (_gate) next = from == null ? Math.Max(0, _reports.Count - 1) : _reports.FindIndex(r => r.Line >= from.Value) is var i && i >= 0 ? i : _reports.Count;
        int first = from ?? -1;
        return Await((out HookReport found) =>
        {
            for (; next < _reports.Count; next++)
                if (_reports[next].Line >= first && state(_reports[next]))
                {
                    found = _reports[next];
                    return true;
                }
            found = null!;
            return false;
        }, what, limit);
    }

    /// <summary>
    /// Waits for whichever comes first: a report from line <paramref name="reportsFrom"/> on that
    /// <paramref name="state"/> accepts, or a line from <paramref name="linesFrom"/> on that
    /// <paramref name="orLine"/> accepts (an ad that holds the game, say). Returns the report, or null and the line's index.
    /// </summary>
    public (HookReport? Report, int Line) WaitFor(Func<HookReport, bool> state, int reportsFrom, Func<string, bool> orLine, int linesFrom, string what, TimeSpan? limit = null)
    {
        int nextReport = 0, nextLine = linesFrom;
        return Await((out (HookReport?, int) found) =>
        {
            for (; nextReport < _reports.Count; nextReport++)
                if (_reports[nextReport].Line >= reportsFrom && state(_reports[nextReport])) break;
            for (; nextLine < _lines.Count; nextLine++)
                if (orLine(_lines[nextLine])) break;
            HookReport? report = nextReport < _reports.Count ? _reports[nextReport] : null;
            bool line = nextLine < _lines.Count;
            found = report != null && (!line || report.Line < nextLine) ? (report, report.Line) : (null, nextLine);
            return report != null || line;
        }, what, limit);
    }

    /// <summary>Waits until the panels named are all shown in the scene named.</summary>
    public HookReport WaitForPanels(string scene, params string[] panels) =>
        WaitFor(r => r.Scene == scene && panels.All(r.Shows), $"{string.Join(", ", panels)} in {scene}");

    /// <summary>Waits until a click would reach the button named.</summary>
    public HookReport WaitForButton(string name) => WaitFor(r => r.Buttons.ContainsKey(name), $"the button \"{name}\"");

    /// <summary>
    /// A fresh report, asked for with F8: what the game shows now. Its frame is on the screen when this returns.
    /// For what changes with the game's time alone (the hunt's clock), ask again: <see cref="AskUntil"/>.
    /// </summary>
    public HookReport Ask() => PressAndReport(null);

    /// <summary>Asks for reports until one satisfies <paramref name="state"/>.</summary>
    public HookReport AskUntil(Func<HookReport, bool> state, string what, TimeSpan? limit = null)
    {
        TimeSpan patience = limit ?? Limit;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            HookReport r = Ask();
            if (state(r)) return r;
            if (clock.Elapsed > patience)
                throw new Xunit.Sdk.XunitException($"Asked for {patience.TotalSeconds:F0} s; {what} never came. The last report: {r}\n{Tail()}");
        }
    }

    /// <summary>Asks until two reports in a row show the buttons at the same places: nothing glides any more.</summary>
    public HookReport AskUntilSteady()
    {
        HookReport before = Ask();
        return AskUntil(r =>
        {
            bool steady = r.SameButtons(before);
            before = r;
            return steady;
        }, "buttons that stay where they are");
    }

    // ---- input -------------------------------------------------------------------------------------------

    /// <summary>
    /// Presses <paramref name="key"/> (an xdotool key name: Escape, F9...) and holds it until a frame has seen
    /// it, then lets go; returns the report of that frame. Released only once the game has seen F8 let go
    /// too, so a next press of the same key is seen as a press of its own.
    /// </summary>
    public HookReport Press(string key) => PressAndReport(key);

    private HookReport PressAndReport(string? key)
    {
        FindWindow();
        string report = TestHooks.ReportKey.ToString();
        int from = LineCount;
        if (key != null) Down(key);
        Down(report);
        var (seen, line) = WaitFor(r => r.Why.StartsWith("report ", StringComparison.Ordinal), from, IsHoldLine, from, $"the report asked for with {report}");
        if (key != null) Up(key);
        Up(report);
        if (seen == null) throw new GameHeldException(line, Tail());
        // a hold that begins meanwhile delays the line to its end; the key is up for the next press all the same
        WaitForLineOrHold(l => l == TestHooks.Prefix + $"{report} let go after {seen.Why}.", $"{report} let go after {seen.Why}", seen.Line);
        return seen;
    }

    private static bool IsHoldLine(string line) => line == TestHooks.Prefix + TestHooks.HoldLine;

    /// <summary>Waits for a line that <paramref name="match"/> accepts, or for the line that says a full-screen ad holds the game; returns its index.</summary>
    private int WaitForLineOrHold(Func<string, bool> match, string what, int from) =>
        WaitForLine(l => match(l) || IsHoldLine(l), what, from);

    /// <summary>
    /// Presses <paramref name="key"/> where no report can show that a frame saw it (a key that makes the game
    /// fail, a key for a full-screen ad or the closing message): it is held until a line with <paramref name="text"/>
    /// comes, then let go. Returns the index of that line.
    /// </summary>
    public int PressUntilText(string key, string text)
    {
        FindWindow();
        int from = LineCount;
        Down(key);
        int line = WaitForText(text, from);
        Up(key);
        return line;
    }

    /// <summary>Presses <paramref name="key"/> and holds it until the game has ended; returns its exit code.</summary>
    public int PressUntilExit(string key)
    {
        FindWindow();
        Down(key);
        int code = WaitForExit();
        Up(key); // a key left down would repeat into the next game
        return code;
    }

    /// <summary>
    /// A click at (<paramref name="x"/>, <paramref name="y"/>) in the window on something that is not one of the
    /// game's buttons (a full-screen ad's close button): the mouse button is held until a line that
    /// <paramref name="pressSeen"/> accepts shows the press was seen, then let go.
    /// </summary>
    public void ClickAt(int x, int y, Func<string, bool> pressSeen, string what)
    {
        string window = FindWindow();
        int from = LineCount;
        Xdo($"mousemove --window {window} {x} {y}");
        Down(MouseButton);
        WaitForLine(pressSeen, what, from);
        Up(MouseButton);
    }

    /// <summary>Holds <paramref name="key"/> down (an xdotool key name: Alt_L...) until <see cref="KeyUp"/>; returns a report of a frame that sees it held.</summary>
    public HookReport KeyDown(string key)
    {
        FindWindow();
        Down(key);
        return Ask();
    }

    /// <summary>Lets go of a key held with <see cref="KeyDown"/>; returns a report of a frame that sees it let go.</summary>
    public HookReport KeyUp(string key)
    {
        Up(key);
        return Ask();
    }

    /// <summary>
    /// One click where <paramref name="report"/> places the button <paramref name="name"/>: the button is held
    /// down until a report shows what it landed on, then let go. True when the game says the button clicked
    /// (or a full-screen ad came up and holds the game: what follows is the ad's); false when the press did
    /// not land on it (it had moved, or something covered it): nothing was clicked then.
    /// </summary>
    public bool TryClick(HookReport report, string name)
    {
        if (!report.Buttons.TryGetValue(name, out (int x, int y) at))
            throw new Xunit.Sdk.XunitException($"No button \"{name}\" can be clicked: {report}\n{Tail()}");
        string window = FindWindow();
        int from = LineCount;
        Xdo($"mousemove --window {window} {at.x} {at.y}");
        Down(MouseButton);
        HookReport held = Ask();
        if (held.Pressed == name)
        {
            Up(MouseButton);
            string released = LineAt(WaitForLineOrHold(l => l.StartsWith(TestHooks.Prefix + $"released \"{name}\"", StringComparison.Ordinal), $"the release of \"{name}\"", from));
            if (IsHoldLine(released) || released.EndsWith(": clicked.", StringComparison.Ordinal)) return true;
        }
        else
        {
            // another control is under the pointer: leave it before letting go, so that it is not clicked instead
            if (held.Pressed != null) Xdo($"mousemove --window {window} 0 0");
            Up(MouseButton);
        }
        Ask(); // the release is seen before any next press
        return false;
    }

    /// <summary>Clicks the button <paramref name="name"/> until the game takes the click: see <see cref="ClickUntil"/>.</summary>
    public void Click(HookReport report, string name) => ClickUntilTaken(report, name, null);

    /// <summary>
    /// Clicks the button <paramref name="name"/> and waits for a report that <paramref name="until"/> accepts. A
    /// click that did not land (the button had moved, or was covered) is tried again at the place a fresh
    /// report gives; a click the game took is never repeated.
    /// </summary>
    public HookReport ClickUntil(HookReport report, string name, Func<HookReport, bool> until, string what, TimeSpan? limit = null)
    {
        int from = LineCount;
        return ClickUntilTaken(report, name, until) ?? WaitFor(until, what, from, limit);
    }

    /// <summary>Null once a click on the button was taken; the report that already shows <paramref name="reached"/> when that came without one.</summary>
    private HookReport? ClickUntilTaken(HookReport report, string name, Func<HookReport, bool>? reached)
    {
        var clock = Stopwatch.StartNew();
        int from = LineCount;
        while (!TryClick(report, name))
        {
            HookReport now = Ask();
            if (reached != null && reached(now)) return now;
            if (!now.Buttons.ContainsKey(name))
            {
                // gone by itself (a key may have done what the click was for, as any key starts the game at its start button)
                if (reached != null) return WaitFor(reached, "what the click was for, with the button gone", from);
                throw new Xunit.Sdk.XunitException($"The click on \"{name}\" did not land, and the button is gone: {now}\n{Tail()}");
            }
            if (clock.Elapsed > Limit)
                throw new Xunit.Sdk.XunitException($"The button \"{name}\" took no click in {Limit.TotalSeconds:F0} s: {now}\n{Tail()}");
            report = now;
        }
        return null;
    }

    private string FindWindow()
    {
        if (_window != null) return _window;
        WaitFor(_ => true, "the game's first report (its window is open by then)");
        if (Xdo($"search --sync --onlyvisible --pid {_process.Id}", out string found) != 0)
            throw new Xunit.Sdk.XunitException("The game's window cannot be found: " + found);
        _window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        return _window;
    }

    private const string MouseButton = "mouse 1";

    /// <summary>Presses a key (or <see cref="MouseButton"/>) and keeps it down; whatever a failed test leaves down is let go at the end, so it cannot repeat into the next game.</summary>
    private void Down(string key)
    {
        Xdo(key == MouseButton ? "mousedown 1" : $"keydown {key}");
        _down.Add(key);
    }

    private void Up(string key)
    {
        Xdo(key == MouseButton ? "mouseup 1" : $"keyup {key}");
        _down.Remove(key);
    }

    private void Xdo(string args)
    {
        if (Xdo(args, out string output) != 0)
            throw new Xunit.Sdk.XunitException($"xdotool {args} failed: {output}");
    }

    private int Xdo(string args, out string output) => XTools.Run(_display, "xdotool", args, out output);

    // ---- pictures ----------------------------------------------------------------------------------------

    /// <summary>A picture of the whole screen as the game shows it now (after a fresh report); kept in QUARRY_WINDOW_SHOTS/<paramref name="name"/>.png when that folder is set.</summary>
    public Picture Shot(string name)
    {
        Ask(); // the frame of the report is on the screen once the report is done
        return Photograph(name);
    }

    /// <summary>
    /// A picture of the screen as it is, without asking the game: for what the hooks do not report (a full-screen
    /// ad, the closing message), once a line has said it is on the screen.
    /// </summary>
    public Picture Photograph(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"quarry-live-{Guid.NewGuid():N}.png");
        if (XTools.Run(_display, "import", $"-window root \"{path}\"", out string output) != 0 || !File.Exists(path))
            throw new Xunit.Sdk.XunitException("The screen could not be photographed: " + output);
        try
        {
            Keep(path, name);
            return Picture.Load(path);
        }
        finally { File.Delete(path); }
    }

    /// <summary>The picture of the frame asked for at the start (<see cref="Start"/>), once the game says it saved it.</summary>
    public Picture PictureOfFrame(string name)
    {
        if (_picture == null) throw new InvalidOperationException("No frame's picture was asked for when the game started.");
        WaitForText("Screenshot saved to " + _picture, 0);
        try
        {
            Keep(_picture, name);
            return Picture.Load(_picture);
        }
        finally { File.Delete(_picture); }
    }

    private static void Keep(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("QUARRY_WINDOW_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
    }

    // ---- the end -----------------------------------------------------------------------------------------

    /// <summary>Closes the game as closing its window does (the hooks' close key), and waits for it to end; returns its exit code.</summary>
    public int Close() => PressUntilExit(TestHooks.CloseKey.ToString());

    /// <summary>Whether the game ends within <paramref name="timeout"/>.</summary>
    public bool HasExited(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>Waits for the game to close by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        TimeSpan patience = limit ?? Limit;
        if (!_process.WaitForExit(patience))
            throw new Xunit.Sdk.XunitException($"The game did not close within {patience.TotalSeconds:F0} s.\n{Tail()}");
        _process.WaitForExit(); // the output readers finish
        return _process.ExitCode;
    }

    public void Dispose()
    {
        foreach (string key in _down.ToList()) Xdo(key == MouseButton ? "mouseup 1" : $"keyup {key}", out _);
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(15_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        if (_picture != null) File.Delete(_picture);
        if (_ownFolder != null && Directory.Exists(_ownFolder)) Directory.Delete(_ownFolder, recursive: true);
    }
}

/// <summary>A report was asked for, but a full-screen ad holds the game first: no report comes until it is closed.</summary>
public sealed class GameHeldException(int line, string tail)
    : Xunit.Sdk.XunitException($"A covering overlay (a full-screen ad) holds the game from line {line} on: no report comes until it is closed.\n{tail}")
{
    /// <summary>The line that says the game is held.</summary>
    public int Line { get; } = line;
}
