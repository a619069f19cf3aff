using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quarry.Engine;

namespace Quarry.Bench.Faults;

/// <summary>
/// Kills a process at random moments while it saves the settings store, again and again, and checks
/// after every kill that both files a crash can touch — the settings file and its backup — are whole,
/// and that nothing a finished save had written was lost. The process is this program's own worker: it
/// runs the engine's frames as fast as they go, changing values every frame, so the store's background
/// writer saves without pause (the game's frames would save at most once a second of real time); every
/// few hundred frames it also flushes, and says which count a flush made safe.
///
///   dotnet run -c Release --project bench -- kill-saves [--kills 120] [--seed 1]
///
/// A long run: it reports and is never part of the tests.
/// </summary>
public static class SaveKillHarness
{
    public const string WorkerCommand = "kill-saves-worker";
    private const string SavedLine = "saved ";
    private const string CountKey = "count";

    public static int Run(string[] args)
    {
        int kills = 120, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--kills" && i + 1 < args.Length && int.TryParse(args[++i], out int k) && k > 0) kills = k;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out int s)) seed = s;
            else
            {
                Console.Error.WriteLine("usage: kill-saves [--kills N] [--seed S]");
                return 2;
            }
        }

        string folder = Directory.CreateTempSubdirectory("quarry-kill-saves-").FullName;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int damagedMain = 0, damagedBackup = 0, lostSaves = 0, repairedOnOpen = 0, cutShort = 0, noFile = 0;
        long lastCount = 0;
        try
        {
            for (int kill = 1; kill <= kills; kill++)
            {
                long safe = KillOneWorker(folder, random);
                bool interrupted = File.Exists(Path.Combine(folder, "settings.json.tmp")) || File.Exists(Path.Combine(folder, "settings.json.bak.tmp"));
                if (interrupted) cutShort++;

                string? mainProblem = Check(Path.Combine(folder, "settings.json"), out long mainCount);
                string? backupProblem = Check(Path.Combine(folder, "settings.json.bak"), out long backupCount);
                if (mainProblem == "missing") noFile++;
                else if (mainProblem != null) damagedMain++;
                if (backupProblem != null && backupProblem != "missing") damagedBackup++;
                if (mainProblem == null && mainCount < safe) lostSaves++;
                if (mainProblem == null && backupProblem == null && backupCount > mainCount) damagedBackup++; // a backup newer than its file is out of order

                // and the store itself reads it back with no repair to do (its log lines would drown the report)
                TextWriter output = Console.Out;
                Console.SetOut(TextWriter.Null);
                using (var store = new SettingsStore(folder))
                    if (store.Recovery != SettingsRecovery.None) repairedOnOpen++;
                Console.SetOut(output);

                lastCount = mainCount;
                if (mainProblem != null || backupProblem is not (null or "missing") || mainCount < safe)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"kill {kill}: settings {mainProblem ?? "whole"} ({mainCount}), backup {backupProblem ?? "whole"} ({backupCount}), last flush made {safe} safe"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            kill-saves: {kills} kills (SIGKILL) of a process saving without pause, in {clock.Elapsed.TotalSeconds:F0} s
              kills that cut a write short (a temporary file left behind): {cutShort}
              settings file damaged: {damagedMain}, missing: {noFile}
              backup damaged or out of order: {damagedBackup}
              a flushed value lost: {lostSaves}
              starts that had to repair the files: {repairedOnOpen}
              changes made across the runs: {lastCount}
            """));
        return damagedMain + noFile + damagedBackup + lostSaves + repairedOnOpen == 0 ? 0 : 1;
    }

    /// <summary>
    /// Starts a worker on the folder, lets it save for a random while, and kills it. Returns the highest
    /// count a finished flush reported as safe.
    /// </summary>
    private static long KillOneWorker(string folder, Random random)
    {
        // this same program, started as a worker: through dotnet when that is how it runs, or as itself
        string program = Environment.ProcessPath!;
        string[] arguments = Path.GetFileNameWithoutExtension(program) == "dotnet"
            ? [typeof(SaveKillHarness).Assembly.Location, WorkerCommand, folder]
            : [WorkerCommand, folder];
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        using Process worker = Process.Start(start)!;
        long safe = 0;
        worker.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(SavedLine, StringComparison.Ordinal) && long.TryParse(line.AsSpan(SavedLine.Length), out long n))
                Interlocked.Exchange(ref safe, Math.Max(Interlocked.Read(ref safe), n));
        };
        worker.BeginOutputReadLine();
        // past the start-up (the runtime and the first load take a good part of a second), then anywhere
        Thread.Sleep(250 + random.Next(750));
        worker.Kill();
        worker.WaitForExit();
        return Interlocked.Read(ref safe);
    }

    /// <summary>Null when <paramref name="path"/> is a whole settings file (its count in <paramref name="count"/>); otherwise what is wrong.</summary>
    private static string? Check(string path, out long count)
    {
        count = 0;
        if (!File.Exists(path)) return "missing";
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            JsonElement values = document.RootElement.GetProperty("values");
            if (document.RootElement.GetProperty("version").GetInt32() != 1) return "of another version";
            count = values.GetProperty(CountKey).GetProperty("int").GetInt64();
            // every value the worker writes beside the count must be there and agree with it
            for (int i = 0; i < 20; i++)
                if (values.GetProperty("BRL" + i.ToString(CultureInfo.InvariantCulture)).GetProperty("int").GetInt64() != count % (i + 2))
                    return "inconsistent";
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return "damaged (" + e.GetType().Name + ")";
        }
    }

    /// <summary>
    /// The worker: counts on from what the folder holds, through the engine's own frame (whose pump hands
    /// the store's changes to its background writer once a second of frames), as fast as frames can run,
    /// until it is killed. An empty scene runs thousands of frames a second, so the writer never rests.
    /// </summary>
    public static int Worker(string folder)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
        SettingsStore store = host.Runtime.Store;
        long count = store.GetInt(CountKey);
        while (true)
        {
            count++;
            store.SetInt(CountKey, (int)count);
            for (int i = 0; i < 20; i++) store.SetInt("BRL" + i.ToString(CultureInfo.InvariantCulture), (int)(count % (i + 2)));
            store.SetString("Animal", count % 2 == 0 ? "T-Rex" : "Velociraptor");
            host.RunFrame();
            if (count % 600 == 0)
            {
                store.Flush();
                if (store.SaveProblem == SaveProblem.None) Console.WriteLine(SavedLine + count.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
