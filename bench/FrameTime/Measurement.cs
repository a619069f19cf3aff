/*
 * Collects per-frame timings and counts and prints them in one of two forms. Add puts one value
 * into each series for every finished frame, so the same index means the same frame across them;
 * ReportLongest relies on this to break down a single frame. The frame-time harness calls Add and
 * AddGarbage for each frame and Report at the end, while the load-time harness keeps two instances
 * and prints each with ReportLongest.
 */
using System.Globalization;
using Quarry.Desktop;
using Quarry.Engine;

namespace Quarry.Bench.FrameTime;

/// <summary>The figures of the measured frames, stage by stage, and their report.</summary>
internal sealed class Measurement(int capacity)
{
    private readonly Samples _physics = new("physics", capacity);
    private readonly Samples _behaviours = new("behaviours", capacity);
    private readonly Samples _systems = new("systems", capacity);
    /// <summary>
    /// Time the game's logic spends on the interface; _ui below is the time spent sending the
    /// interface's picture.
    /// </summary>
    private readonly Samples _interface = new("interface", capacity);
    private readonly Samples _logic = new("logic, all", capacity);
    private readonly Samples _scene = new("3D submit", capacity);
    private readonly Samples _ui = new("interface submit", capacity);
    private readonly Samples _swap = new("swap", capacity);
    private readonly Samples _work = new("work per frame", capacity);
    private readonly Samples _interval = new("frame interval", capacity);
    private readonly Samples _drawCalls = new("draw calls", capacity);
    private readonly Samples _triangles = new("triangles", capacity);
    private int _uploads;
    private long _garbage, _mostGarbage;
    private int _framesWithGarbage;
    private readonly List<int> _uploadsAt = new(capacity);

    public int Frames => _work.Count;

    /// <summary>
    /// Reads the host's figures for its last frame, so it must be called once per frame, after that
    /// frame has finished. The logic timings come separately because a held frame runs with default
    /// ones.
    /// </summary>
    public void Add(DesktopHost host, LogicTimings logic)
    {
        _physics.Add(LogicTimings.Milliseconds(logic.Physics));
        _behaviours.Add(LogicTimings.Milliseconds(logic.Behaviours));
        _systems.Add(LogicTimings.Milliseconds(logic.Systems));
        _interface.Add(LogicTimings.Milliseconds(logic.Interface));
        _logic.Add(LogicTimings.Milliseconds(logic.Total));
        DrawTimings d = host.LastDrawing;
        _scene.Add(LogicTimings.Milliseconds(d.Scene));
        _ui.Add(LogicTimings.Milliseconds(d.Interface));
        _swap.Add(LogicTimings.Milliseconds(d.Swap));
        _work.Add(host.LastWorkSeconds * 1000.0);
        _interval.Add(host.LastFrameSeconds * 1000.0);
        _drawCalls.Add(host.DrawCalls);
        _triangles.Add(host.Triangles);
        _uploads += host.Uploads;
        // Runs after _work has taken its value, and adds only while the list is shorter, so it
        // cannot outgrow _work and an index found there fits here too.
        if (_uploadsAt.Count < _work.Count) _uploadsAt.Add(host.Uploads);
    }

    /// <summary>The managed memory one measured frame allocated: a steady frame allocates none, so the frames that did are counted apart.</summary>
    public void AddGarbage(long bytes)
    {
        // Frames without allocation leave all three figures alone; they still count in the mean,
        // which Report divides by Frames.
        if (bytes <= 0) return;
        _garbage += bytes;
        _framesWithGarbage++;
        _mostGarbage = Math.Max(_mostGarbage, bytes);
    }

    /// <summary>The longest frames, where the time went in the longest one, and how many went over <paramref name="hitch"/> ms.</summary>
    public void ReportLongest(double hitch)
    {
        var inv = CultureInfo.InvariantCulture;
        int over = 0;
        // Strictly over: with a hitch of 50, a frame of exactly 50 ms is not counted.
        for (int i = 0; i < _interval.Count; i++)
            if (_interval.At(i) > hitch) over++;
        // Picked by work, not by interval, so the breakdown below may belong to another frame than
        // the longest interval printed above it.
        int worst = _work.IndexOfLargest();
        Console.WriteLine(string.Format(inv, "    longest frame interval {0:F1} ms, longest work {1:F1} ms; {2} of {3} frames over {4:F0} ms",
            _interval.Max, _work.Max, over, Frames, hitch));
        // With no frames there is no index to look up, and the breakdown is left out.
        if (worst >= 0)
            Console.WriteLine(string.Format(inv, "    the longest: logic {0:F1} ms (behaviours and building {1:F1}), 3D submit {2:F1} ms, interface {3:F1} ms, swap {4:F1} ms; {5} uploads",
                _logic.At(worst), _behaviours.At(worst), _scene.At(worst), _ui.At(worst), _swap.At(worst), _uploadsAt[worst]));
    }

    public void Report(TimeSpan processorTime)
    {
        var inv = CultureInfo.InvariantCulture;
        // Mean times count gives back the summed intervals: 600 frames at a mean of 16.67 ms make
        // about 10 s, hence 60 fps.
        double seconds = _interval.Mean * _interval.Count / 1000.0;
        Console.WriteLine(string.Format(inv, "  frames measured        {0} in {1:F1} s ({2:F1} fps)", Frames, seconds, Frames / Math.Max(seconds, 1e-9)));
        foreach (Samples s in new[] { _physics, _behaviours, _systems, _interface, _logic, _scene, _ui, _swap, _work, _interval })
            Console.WriteLine(string.Format(inv, "  {0,-22} median {1,6:F2} ms, 99th percentile {2,6:F2} ms, worst {3,6:F2} ms, mean {4,6:F2} ms",
                s.Name, s.Median, s.P99, s.Max, s.Mean));
        // The processor time covers all threads, so it can exceed the interval: 12 s over 600
        // frames is 20 ms each. The caller makes sure at least one frame was measured before it
        // asks for this report.
        Console.WriteLine(string.Format(inv, "  CPU per frame          {0:F2} ms of all the process's threads (less shaken by a busy machine than the clock)",
            processorTime.TotalMilliseconds / Frames));
        // Shows the headroom: a mean interval of 16.6 ms over 8.3 ms of work gives 2.000, half of
        // the time idle, while a figure near 1 means the work fills the frame. The tiny floor
        // keeps the divisor above zero.
        Console.WriteLine(string.Format(inv, "  interval ÷ work        {0:F3} (means)", _interval.Mean / Math.Max(_work.Mean, 1e-9)));
        Console.WriteLine(string.Format(inv, "  draw calls per frame   median {0}, most {1}", _drawCalls.Median, _drawCalls.Max));
        Console.WriteLine(string.Format(inv, "  triangles per frame    median {0}, most {1}", _triangles.Median, _triangles.Max));
        Console.WriteLine(string.Format(inv, "  uploads while measured {0}", _uploads));
        // The cast keeps the fraction: 100 bytes over 600 frames print as 0.2, where whole-number
        // division would give 0.
        Console.WriteLine(string.Format(inv, "  managed allocation     {0:F1} bytes per frame over the {1} measured frames; {2} of them allocated, at most {3} bytes in one",
            _garbage / (double)Math.Max(Frames, 1), Frames, _framesWithGarbage, _mostGarbage));
    }
}
