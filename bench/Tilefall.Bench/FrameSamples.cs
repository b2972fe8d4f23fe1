namespace Tilefall.Bench;

/// <summary>The cost of each frame of one measured run, in nanoseconds, and its order statistics.</summary>
public sealed class FrameSamples
{
    private readonly long[] _values;
    private long[]? _sorted;

    public FrameSamples(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        _values = new long[frames];
    }

    public int Count => _values.Length;

    /// <summary>Stores frame <paramref name="index"/>'s cost; the measuring loop calls it, so it allocates nothing.</summary>
    public void Set(int index, long nanoseconds)
    {
        _values[index] = nanoseconds;
        _sorted = null;
    }

    /// <summary>Frame <paramref name="index"/>'s cost in nanoseconds.</summary>
    public long At(int index) => _values[index];

    public double MedianMilliseconds => Percentile(0.5) / 1e6;

    public double P99Milliseconds => Percentile(0.99) / 1e6;

    /// <summary>The nearest-rank percentile, <paramref name="fraction"/> 0 … 1, in nanoseconds.</summary>
    public long Percentile(double fraction)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fraction, 0.0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fraction, 1.0);
        if (_sorted is null)
        {
            _sorted = (long[])_values.Clone();
            Array.Sort(_sorted);
        }

        var rank = (int)Math.Ceiling(fraction * _sorted.Length) - 1;
        return _sorted[Math.Clamp(rank, 0, _sorted.Length - 1)];
    }

    /// <summary>The median of a handful of values (the mean of the middle two for an even count).</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = new double[values.Count];
        for (var i = 0; i < sorted.Length; i++)
        {
            sorted[i] = values[i];
        }

        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}
