/*
 * Turns the points that scenarios leave in the static lists of Scaling into one chart, so it has
 * to be called after them, in the same process.
 */
namespace Throng.Bench;

/// <summary>Draws the simulation time per frame against crowd size for the battle and tap scenarios into a PNG.</summary>
internal static class ScalingPlot
{
    public static string? Write(string path)
    {
        // One filled list is enough to draw; null tells the caller that no file was written.
        if (Scaling.Battle.Count == 0 && Scaling.Tap.Count == 0) return null;
        var plot = new ScottPlot.Plot();
        if (Scaling.Battle.Count > 0)
        {
            // Both arrays come from the same list in the same order, so each size keeps its own
            // time.
            var median = plot.Add.Scatter(Scaling.Battle.Select(p => (double)p.Fighters).ToArray(), Scaling.Battle.Select(p => p.MedianMs).ToArray());
            median.LegendText = "battle: frame median (ms)";
            var mean = plot.Add.Scatter(Scaling.Battle.Select(p => (double)p.Fighters).ToArray(), Scaling.Battle.Select(p => p.MeanMs).ToArray());
            mean.LegendText = "battle: frame mean (ms)";
        }
        if (Scaling.Tap.Count > 0)
        {
            var tap = plot.Add.Scatter(Scaling.Tap.Select(p => (double)p.Fighters).ToArray(), Scaling.Tap.Select(p => p.TapMs).ToArray());
            tap.LegendText = "tap: the tap (ms)";
            // SettledMs, the third time in each tap point, is not drawn.
            var next = plot.Add.Scatter(Scaling.Tap.Select(p => (double)p.Fighters).ToArray(), Scaling.Tap.Select(p => p.NextFrameMs).ToArray());
            next.LegendText = "tap: the frame after (ms)";
        }
        plot.Title("Simulation time per frame against crowd size (one core)");
        plot.XLabel("fighters");
        plot.YLabel("ms");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        // The path needs a folder part: for a bare file name GetDirectoryName gives an empty
        // string, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plot.SavePng(path, 900, 540);
        return path;
    }
}
