using System.Globalization;
using Quarry.Developer.Scripted;
using Quarry.Engine;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// Switches the water's reflections on and off every <see cref="Frames"/> frames and keeps the work of the
/// frames with them apart from the work of those without: what the reflections cost, each half measured under
/// the same load (on a busy machine two runs one after the other can differ by more than the reflections do).
/// The first frame after each switch is left out: it makes or lets go of the reflections' texture and cameras.
/// </summary>
internal sealed class ReflectionAlternation(Runtime runtime)
{
    public const int Frames = 15;

    private readonly List<double> _with = new(), _without = new();
    private int _frame;

    /// <summary>Notes the work of one steady frame (milliseconds), then switches every <see cref="Frames"/> frames.</summary>
    public void Add(double workMilliseconds)
    {
        ReflectionSwitch reflections = runtime.GetSystem<ReflectionSwitch>();
        if (_frame % Frames != 0) (reflections.On ? _with : _without).Add(workMilliseconds);
        if (++_frame % Frames == 0) reflections.On = !reflections.On;
    }

    public void Report()
    {
        if (_with.Count == 0 || _without.Count == 0)
        {
            Console.WriteLine("  reflections            not measured: too few steady frames");
            return;
        }
        double with = Median(_with), without = Median(_without);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  work with reflections  median {0:F2} ms over {1} frames, without {2:F2} ms over {3}: the reflections take {4:F1}% of a frame's work",
            with, _with.Count, without, _without.Count, 100.0 * (with - without) / with));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }
}
