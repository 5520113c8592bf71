using ScottPlot;

namespace Whirlblade.Bench;

/// <summary>
/// The balance report's chart: one survival curve per loadout and level (the share of runs still
/// alive after t seconds). Standing is dashed grey; the free loadout at each level is bold, in a
/// colour of its own (novice red, average blue, expert black), listed first; the others are thin.
/// </summary>
public static class BalanceChart
{
    /// <summary>One curve: a loadout, the level that played it (null: nobody, standing) and each run's survival in seconds.</summary>
    public sealed record Curve(string Loadout, string? Skill, List<float> Survival);

    public static void Write(string path, string level, IReadOnlyList<Curve> curves, float maxSeconds)
    {
        var plot = new Plot();
        const int steps = 300;
        var palette = new ScottPlot.Palettes.Category20();
        var levelColours = new Dictionary<string, Color> { ["novice"] = Colors.Red, ["average"] = Colors.Blue, ["expert"] = Colors.Black };
        int n = 0;
        var levels = Game.Autopilot.AutopilotSkill.Levels.Select(l => l.Name).ToList();
        var ordered = curves.OrderBy(c => c.Skill is null ? 0 : c.Loadout == Balance.FreeLoadout ? 1 : 2)
            .ThenBy(c => c.Loadout == Balance.FreeLoadout ? levels.IndexOf(c.Skill!) : 0);
        foreach (var (loadout, skill, survival) in ordered)
        {
            var xs = new double[steps + 1];
            var ys = new double[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                double t = maxSeconds * i / steps;
                xs[i] = t;
                ys[i] = survival.Count == 0 ? 0 : 100.0 * survival.Count(s => s > t) / survival.Count;
            }
            bool free = loadout == Balance.FreeLoadout;
            var colour = skill is null ? Colors.Gray : free && levelColours.TryGetValue(skill, out var c) ? c : palette.GetColor(n++);
            var line = plot.Add.ScatterLine(xs, ys, colour);
            line.LegendText = skill is null ? loadout : free ? $"{loadout} ({skill})" : loadout;
            line.LineWidth = skill is null || free ? 3 : 1.5f;
            if (skill is null) line.LinePattern = LinePattern.Dashed;
        }
        plot.Title($"Survival per loadout (autopilot at {level}, the free loadout at every level; standing = no input)");
        plot.XLabel("seconds into the run");
        plot.YLabel("runs still alive (%)");
        plot.Axes.SetLimits(0, maxSeconds, 0, 101);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, 1100, 650);
    }
}
