namespace Throng.Bench;

/// <summary>Time per frame against crowd size, kept by the scenarios that scale for the plot and the checks.</summary>
internal static class Scaling
{
    public static readonly List<(int Fighters, double MedianMs, double MeanMs)> Battle = new();
    public static readonly List<(int Fighters, double TapMs, double NextFrameMs, double SettledMs)> Tap = new();

    /// <summary>
    /// The largest rise of the time per fighter from a smaller crowd to a larger one (1 when it never
    /// rises): what a cost that grows faster than the crowd shows. Fixed costs that weigh on the
    /// smallest crowd do not count against it, as they do in <see cref="Spread"/>.
    /// </summary>
    public static double Growth(IEnumerable<(int Fighters, double Ms)> points)
    {
        var per = points.OrderBy(p => p.Fighters).Select(p => p.Ms / p.Fighters).ToList();
        double worst = 1;
        for (int i = 0; i < per.Count; i++)
            for (int j = i + 1; j < per.Count; j++)
                if (per[i] > 0) worst = Math.Max(worst, per[j] / per[i]);
        return worst;
    }

    /// <summary>Largest over smallest time per fighter across the sizes.</summary>
    public static double Spread(IEnumerable<(int Fighters, double Ms)> points)
    {
        var per = points.Select(p => p.Ms / p.Fighters).ToList();
        return per.Count < 2 || per.Min() <= 0 ? 1 : per.Max() / per.Min();
    }
}
