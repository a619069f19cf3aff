namespace Quarry.Bench.FrameTime;

/// <summary>One figure measured every frame (milliseconds, or a count), kept for its median and percentiles.</summary>
internal sealed class Samples(string name, int capacity)
{
    private readonly double[] _values = new double[capacity];
    private double[]? _sorted;

    public string Name { get; } = name;
    public int Count { get; private set; }

    public void Add(double value)
    {
        if (Count == _values.Length) return;
        _values[Count++] = value;
        _sorted = null;
    }

    /// <summary>The value of frame <paramref name="index"/>, in the order they came.</summary>
    public double At(int index) => _values[index];

    /// <summary>Which frame has the largest value; −1 when none was measured.</summary>
    public int IndexOfLargest()
    {
        int best = -1;
        for (int i = 0; i < Count; i++)
            if (best < 0 || _values[i] > _values[best]) best = i;
        return best;
    }

    public double Mean
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < Count; i++) sum += _values[i];
            return Count == 0 ? 0 : sum / Count;
        }
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Max => Percentile(1.0);

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        if (_sorted == null)
        {
            _sorted = _values.AsSpan(0, Count).ToArray();
            Array.Sort(_sorted);
        }
        double rank = p * (Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return _sorted[lo] + (_sorted[hi] - _sorted[lo]) * (rank - lo);
    }
}
