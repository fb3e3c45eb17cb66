namespace Throng.Bench;

/// <summary>Time per frame against crowd size, kept by the scenarios that scale for the plot and the checks.</summary>
internal static class Scaling
{
    public static readonly List<(int Fighters, double MedianMs, double MeanMs)> Battle = new();
    public static readonly List<(int Fighters, double TapMs, double NextFrameMs)> Tap = new();

    /// <summary>Largest over smallest time per fighter across the sizes.</summary>
    public static double Spread(IEnumerable<(int Fighters, double Ms)> points)
    {
        var per = points.Select(p => p.Ms / p.Fighters).ToList();
        return per.Count < 2 || per.Min() <= 0 ? 1 : per.Max() / per.Min();
    }
}
