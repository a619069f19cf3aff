using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quarry.Developer.Scripted;

namespace Quarry.Window.Tests;

/// <summary>
/// The real game meeting the faults of a desktop: a console that cannot be written, a failure nothing
/// caught, a signal, a second copy on the same save folder, a damaged font, a display without the
/// OpenGL it needs, a window size no screen has.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReliabilityWindowTests(VirtualScreen screen) : IDisposable
{
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(90);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "quarry-reliability-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // The tests of this collection run one at a time, so the games they start can be given settings
    // through this process's environment, which each child copies when it starts.
    private T With<T>(Func<T> run, params (string Name, string? Value)[] variables)
    {
        var before = variables.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToList();
        foreach (var (name, value) in variables) Environment.SetEnvironmentVariable(name, value);
        try { return run(); }
        finally
        {
            foreach (var (name, value) in before) Environment.SetEnvironmentVariable(name, value);
        }
    }

    private (string, string?) DataHere => ("QUARRY_DATA_DIR", _data);

    private string[] CrashReports =>
        Directory.Exists(Path.Combine(_data, "crashes")) ? Directory.GetFiles(Path.Combine(_data, "crashes")) : [];

    private bool SettingsHold(string key)
    {
        string path = Path.Combine(_data, "settings.json");
        if (!File.Exists(path)) return false;
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.GetProperty("values").TryGetProperty(key, out _);
    }

    /// <summary>The same start with both output streams sent to <c>/dev/full</c>, a disk that is always full.</summary>
    private static ProcessStartInfo WritingToAFullDisk(ProcessStartInfo start)
    {
        var shell = new ProcessStartInfo("/bin/sh", ["-c", $"exec {start.FileName} {start.Arguments} >/dev/full 2>/dev/full"]) { UseShellExecute = false };
        shell.Environment.Clear();
        foreach (var (name, value) in start.Environment) shell.Environment[name] = value;
        return shell;
    }

    /// <summary>Runs <paramref name="start"/> to its end: exit code and everything it wrote.</summary>
    private static (int Exit, string Output) Play(ProcessStartInfo start, Action<Process>? whileRunning = null)
    {
        using Process p = Process.Start(start)!;
        var output = new StringBuilder();
        if (start.RedirectStandardOutput) p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        if (start.RedirectStandardError) p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        if (start.RedirectStandardOutput) p.BeginOutputReadLine();
        if (start.RedirectStandardError) p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(Patient))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {Patient.TotalSeconds} s.\n{output}");
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    // ---- a failure nothing caught -------------------------------------------------------------------

    [Fact]
    public void A_failure_before_the_splash_with_no_network_leaves_a_report_and_tells_the_player()
    {
        GameRun run = With(() => GameRun.Start(null, ""),
            ("QUARRY_TEST_HOOKS", "1"), ("QUARRY_TEST_CRASH", "start"), ("QUARRY_OFFLINE", "1"), DataHere);

        Assert.True(run.ExitCode is not (0 or 1 or 2), run.ToString());
        string report = File.ReadAllText(Assert.Single(CrashReports));
        Assert.Contains("a failure before the splash", report);
        Assert.Contains("has to close", run.Errors);
        Assert.Contains("A report of it was saved to:", run.Errors);
    }

    [InputFact]
    public void A_failure_in_play_leaves_one_report_saves_and_says_so_in_the_window_until_a_key_is_pressed()
    {
        foreach (string drill in new[] { "worker", "frame" })
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
            using LiveGame game = LiveGame.Start(screen.Display, "--scene Menu", _data,
                environment: new Dictionary<string, string> { ["QUARRY_TEST_CRASH"] = drill });
            game.WaitForText("Crash drill: F6", 0);
            game.WaitFor(r => r.Scene == "Menu", "the menu");

            // the failure ends the frames, so no report can show that a frame saw the key: it is held until the report is saved
            game.PressUntilText("F6", "A report of it was saved to:");
            game.WaitForText("The closing message is on the screen and waits for a key or a click.", 0);
            Picture shot = game.Photograph("crash-message-" + drill);
            var (r, g, b) = shot.Mean(0, 0, shot.Width, shot.Height);
            Assert.True(r + g + b < 0.6f, $"{drill}: the window does not show the dark closing message ({r:F2}, {g:F2}, {b:F2})");
            Assert.True(shot.Detail() > 0.02, $"{drill}: the closing message shows no words");
            Assert.False(game.HasExited(TimeSpan.FromSeconds(1)), $"{drill}: the message did not wait for the player\n{game.Tail()}");

            Assert.NotEqual(0, game.PressUntilExit("space"));
            string report = File.ReadAllText(Assert.Single(CrashReports)); // one writer watches the process, not two
            Assert.Contains(drill == "worker" ? "a failure on a worker thread" : "a failure on the frame thread", report);
            Assert.Contains("Closing after", game.Log); // the window's own shutdown ran
            // the frame drill's last change was made after the frame's save: only the failure's save can have kept it
            if (drill == "frame") Assert.True(SettingsHold(Quarry.Developer.Scripted.CrashDrill.MarkKey), "the change made right before the failure was lost\n" + game.Tail());
        }
    }

    // ---- the console and signals --------------------------------------------------------------------

    [Fact]
    public void Without_a_display_and_with_a_full_disk_for_output_the_game_still_ends_as_it_should()
    {
        if (!File.Exists("/dev/full")) return; // a Linux device
        ProcessStartInfo start = GameRun.StartInfo(null, "");
        start.Environment["QUARRY_DATA_DIR"] = _data;

        (int exit, _) = Play(WritingToAFullDisk(start));

        Assert.Equal(1, exit); // the display's absence, told to a console nobody can read: not a crash
        Assert.Empty(CrashReports);
    }

    [WindowFact]
    public void Output_to_a_full_disk_or_to_a_reader_that_went_away_never_ends_the_game()
    {
        ProcessStartInfo start = GameRun.StartInfo(screen.Display, "--scene demo --frames 60");
        start.Environment["QUARRY_DATA_DIR"] = _data;

        (int fullExit, _) = Play(WritingToAFullDisk(start));
        Assert.Equal(0, fullExit);

        // a pipe whose reader has gone: every write fails with a broken pipe
        using (Process p = Process.Start(start)!)
        {
            p.StandardOutput.Close();
            p.StandardError.Close();
            Assert.True(p.WaitForExit(Patient), "the game did not end");
            Assert.Equal(0, p.ExitCode);
        }
        Assert.Empty(CrashReports);
    }

    // SIGINT is left out: a shell starts background jobs with it ignored, and a test run may be one of them.
    public static TheoryData<string, int> Signals => new() { { "TERM", 143 }, { "HUP", 129 } };

    [WindowTheory]
    [MemberData(nameof(Signals))]
    public void A_signal_closes_the_game_the_way_closing_its_window_does(string signal, int exitCode)
    {
        using LiveGame game = LiveGame.Start(screen.Display, "--scene Menu", _data);
        game.WaitFor(r => r.Scene == "Menu", "the menu");

        using (Process kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {game.ProcessId}") { UseShellExecute = false })!) kill.WaitForExit();

        Assert.Equal(exitCode, game.WaitForExit());
        Assert.Contains($"SIG{signal} received", game.Log);
        Assert.Contains("Closing after", game.Log); // written as the loop ends, right before the shutdown that saves
        Assert.True(SettingsHold("PlayCount"), game.Tail());
    }

    // ---- two copies on one save folder -------------------------------------------------------------

    [WindowFact]
    public void A_second_copy_on_the_same_save_folder_plays_without_saving_and_says_so()
    {
        Directory.CreateDirectory(_data); // so the first copy claims the folder as it opens, though the demo saves nothing
        using LiveGame first = LiveGame.Start(screen.Display, "--scene demo", _data);
        first.WaitForText("Scene \"Demo\" is active", 0);

        // the menu's first start stores the species and the weapon: a second copy must keep them to itself
        GameRun second = With(() => GameRun.Start(screen.Display, "--scene Menu --frames 90"), DataHere);

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("another copy of the game", second.Errors);
        Assert.False(File.Exists(Path.Combine(_data, "settings.json")), "the second copy saved into the first copy's folder\n" + second);
    }

    // ---- what the window needs ----------------------------------------------------------------------

    [WindowFact]
    public void A_damaged_font_is_refused_and_the_game_draws_with_the_built_in_one()
    {
        string copy = Path.Combine(_data, "game");
        CopyGame(Path.GetDirectoryName(GameRun.GamePath)!, copy);
        string font = Path.Combine(copy, "assets", "fonts", "quarry.otf");
        byte[] bytes = File.ReadAllBytes(font);
        for (int i = bytes.Length / 3; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
        File.WriteAllBytes(font, bytes);

        ProcessStartInfo start = GameRun.StartInfo(screen.Display, "--scene Menu --frames 40");
        start.Arguments = $"\"{Path.Combine(copy, "Quarry.dll")}\" --scene Menu --frames 40";
        string shot = Path.Combine(_data, "shot.png");
        start.Environment["QUARRY_DATA_DIR"] = _data;
        start.Environment["QUARRY_SCREENSHOT"] = shot;
        (int exit, string output) = Play(start);

        Assert.True(exit == 0, output);
        Assert.Contains("The game's font", output);
        Assert.Contains("is damaged", output);
        Assert.DoesNotContain("Game font:", output); // nothing claims the real font loaded
        Assert.True(Picture.Load(shot).Detail() > 0.05, "the menu was not drawn");
    }

    // the build, without the native libraries of other systems
    private static void CopyGame(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("runtimes", StringComparison.Ordinal) && !relative.Contains("linux-x64", StringComparison.Ordinal)) continue;
            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [WindowFact]
    public void A_display_whose_OpenGL_is_too_old_is_told_apart_from_a_crash()
    {
        GameRun run = With(() => GameRun.Start(screen.Display, "--scene demo --frames 5"), ("MESA_GL_VERSION_OVERRIDE", "2.1"), DataHere);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("OpenGL 3.3", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    [WindowFact]
    public void A_display_without_OpenGL_at_all_is_told_apart_from_a_crash()
    {
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return; // the display given has OpenGL; a bare one cannot be made here
        // a screen of its own without the GLX extension; Xvfb picks a free number and prints it
        using Process bare = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 640x480x24 -extension GLX -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            bare.ErrorDataReceived += (_, _) => { };
            bare.BeginErrorReadLine();
            Task<string?> number = bare.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(30)) && number.Result is { Length: > 0 }, "the bare virtual screen did not start");

            GameRun run = With(() => GameRun.Start(":" + number.Result!.Trim(), "--scene demo --frames 5"), DataHere);

            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains("no GLX", run.Errors);
            Assert.DoesNotContain("Unhandled exception", run.Errors);
        }
        finally
        {
            bare.Kill();
            bare.WaitForExit();
        }
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_opens_at_the_screens_size_with_a_word_why()
    {
        GameRun run = With(() => GameRun.Start(screen.Display, "--scene demo --frames 10 --size 100000x100000", screenshotFrame: 10), DataHere);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("A 100000x100000 window does not fit", run.Output);
        Picture shot = run.Screenshot ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + run);
        Assert.True(shot.Width <= VirtualScreen.Width && shot.Height <= VirtualScreen.Height, $"{shot.Width}x{shot.Height}");
    }
}

/// <summary>A window test with cases; skipped, saying why, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualScreen.CanBeHad(out string? reason)) Skip = reason;
    }
}
