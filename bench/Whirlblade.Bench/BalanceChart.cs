using ScottPlot;

namespace Whirlblade.Bench;

/// <summary>The balance report's chart: one survival curve per loadout (the share of runs still alive after t seconds).</summary>
public static class BalanceChart
{
    public static void Write(string path, IReadOnlyList<(string name, List<float> survival)> loadouts, float maxSeconds)
    {
        var plot = new Plot();
        const int steps = 300;
        var palette = new ScottPlot.Palettes.Category20();
        int n = 0;
        foreach (var (name, survival) in loadouts)
        {
            var xs = new double[steps + 1];
            var ys = new double[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                double t = maxSeconds * i / steps;
                xs[i] = t;
                ys[i] = survival.Count == 0 ? 0 : 100.0 * survival.Count(s => s > t) / survival.Count;
            }
            var line = plot.Add.ScatterLine(xs, ys, palette.GetColor(n++));
            line.LegendText = name;
            line.LineWidth = name is "standing" or "knight-sword" ? 3 : 1.5f;
            if (name == "standing") line.LinePattern = LinePattern.Dashed;
        }
        plot.Title("Survival per loadout (autopilot; standing = no input)");
        plot.XLabel("seconds into the run");
        plot.YLabel("runs still alive (%)");
        plot.Axes.SetLimits(0, maxSeconds, 0, 101);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, 1100, 650);
    }
}
