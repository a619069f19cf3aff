using System.Diagnostics;
using System.Globalization;
using Quarry.Desktop;
using Quarry.Engine;
using Quarry.Replay;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// "Ours ÷ bare" for one frame, side by side in one run: the harness holds a hunt frame and writes it down
/// (<see cref="DumpRecorder"/>); then, round after round, the game draws the held frame for a stretch of
/// frames, and the bare raylib program (bench/Replay) draws the dump for as many, started beside the game on
/// the same CPUs with the same renderer threads. Rounds alternate so that a busy stretch of a shared
/// machine weighs on both alike.
/// </summary>
internal sealed class ReplayComparison(int rounds, int framesPerRound, string dumpPath)
{
    private readonly List<(double median, double cpu)> _ours = new(), _bare = new();
    private Samples _round = new("ours", framesPerRound);
    private DumpRecorder? _recorder;
    private TimeSpan _cpuStart;
    private bool _dumped;

    public bool Finished => _bare.Count >= rounds;

    /// <summary>The first measured frame: the next one is written down, and the game holds still from now on.</summary>
    public void Begin(DesktopHost host, Runtime runtime, int width, int height)
    {
        host.HoldFrame = true;
        _recorder = new DumpRecorder(runtime.GetSystem<RenderWorld>(), width, height);
        host.RecordNextFrame(_recorder);
    }

    /// <summary>After each held frame: writes the dump once, gathers our round, and runs the bare program between rounds.</summary>
    public void After(DesktopHost host, Process process)
    {
        if (!_dumped)
        {
            _recorder!.Dump.Save(dumpPath);
            _dumped = true;
            StartRound(process);
            return;
        }
        _round.Add(host.LastWorkSeconds * 1000.0);
        if (_round.Count < framesPerRound) return;
        process.Refresh();
        _ours.Add((_round.Median, (process.TotalProcessorTime - _cpuStart).TotalMilliseconds / framesPerRound));
        _bare.Add(RunBare());
        _round = new Samples("ours", framesPerRound);
        StartRound(process);
    }

    private void StartRound(Process process)
    {
        process.Refresh();
        _cpuStart = process.TotalProcessorTime;
    }

    private (double median, double cpu) RunBare()
    {
        string replay = Path.Combine(AppContext.BaseDirectory, "Quarry.Replay.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { replay, dumpPath, "--frames", framesPerRound.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using Process bare = Process.Start(start)!;
        string output = bare.StandardOutput.ReadToEnd();
        bare.StandardError.ReadToEnd();
        bare.WaitForExit();
        // "bare: median M p99 P mean A cpu C frames N"
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("bare:", StringComparison.Ordinal));
        string[] words = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
        if (words.Length < 8) return (double.NaN, double.NaN);
        return (double.Parse(words[2], CultureInfo.InvariantCulture), double.Parse(words[8], CultureInfo.InvariantCulture));
    }

    public void Report(string dumpKept)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "  replay of the held frame ({0}), {1} rounds of {2} frames, ours and bare raylib alternating:", dumpKept, _bare.Count, framesPerRound));
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        for (int i = 0; i < _bare.Count; i++)
        {
            double r = _ours[i].median / _bare[i].median, c = _ours[i].cpu / _bare[i].cpu;
            ratios.Add(r);
            cpuRatios.Add(c);
            Console.WriteLine(string.Format(inv, "    round {0}: ours {1:F2} ms (CPU {2:F2}), bare {3:F2} ms (CPU {4:F2}): ours ÷ bare {5:F3} (CPU {6:F3})",
                i + 1, _ours[i].median, _ours[i].cpu, _bare[i].median, _bare[i].cpu, r, c));
        }
        ratios.Sort();
        cpuRatios.Sort();
        if (ratios.Count > 0)
            Console.WriteLine(string.Format(inv, "    ours ÷ bare: median {0:F3} (from {1:F3} to {2:F3}); of the CPU time: median {3:F3} (from {4:F3} to {5:F3})",
                ratios[ratios.Count / 2], ratios[0], ratios[^1], cpuRatios[cpuRatios.Count / 2], cpuRatios[0], cpuRatios[^1]));
    }
}
