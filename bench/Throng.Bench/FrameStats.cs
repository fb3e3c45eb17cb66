/*
 * Keeps frame times in arrival order and summarises them on demand; percentiles share one sorted
 * copy, dropped on the next Add.
 */
namespace Throng.Bench;

/// <summary>Times of frames in milliseconds, with the usual summaries.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new(8192);
    private double[]? _sorted;

    public int Count => _ms.Count;

    public void Add(double ms)
    {
        _ms.Add(ms);
        _sorted = null;
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double Median => Percentile(50);

    public double P99 => Percentile(99);

    public double Worst => _ms.Count == 0 ? 0 : _ms.Max();

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        _sorted ??= _ms.Order().ToArray();
        // Nearest rank: 5 samples at p = 50 give ceil(2.5) - 1 = index 2; the clamp lifts p = 0
        // from -1.
        int i = (int)Math.Ceiling(p / 100.0 * _sorted.Length) - 1;
        return _sorted[Math.Clamp(i, 0, _sorted.Length - 1)];
    }
}
