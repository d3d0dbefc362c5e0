/*
 * Draws a finished economy report as a PNG of 1600 by 1000 pixels. Save converts the per-second
 * rows to minutes, puts coins and purchases on the left axis and yard percentages and unlocks on
 * the right, and fixes the axis limits last. A yard keeps one palette colour for its progress
 * line, unlock line and label.
 */
using ScottPlot;

namespace FarmFactory.Bench;

/// <summary>
/// The economy run at a glance: coins in hand (left axis) with a marker at each upgrade bought, each yard's
/// progress as a share of its goal (right axis), and a line at each unlock named after the yard that opened.
/// </summary>
public static class EconomyChart
{
    public static void Save(EconomyCommand.Report run, string path)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        double[] minutes = run.Seconds.Select(s => s / 60).ToArray();

        var coins = plot.Add.ScatterLine(minutes, run.Coins.ToArray(), Colors.DarkGoldenRod);
        coins.LineWidth = 2.5f;
        coins.LegendText = "coins in hand";

        if (run.Purchases.Count > 0)
        {
            var xs = new double[run.Purchases.Count];
            var ys = new double[run.Purchases.Count];
            for (int i = 0; i < xs.Length; i++)
            {
                double t = run.Purchases[i].Seconds;
                xs[i] = t / 60;
                // Rows are taken at seconds 1, 2, 3 and so on, so a purchase at 75.4 s reads index
                // 74, the row of second 75. The clamp sends purchases in the first second to row
                // 0, and the inner Max keeps the upper bound from falling to -1 on an empty run,
                // where Clamp would throw.
                int row = Math.Clamp((int)t - 1, 0, Math.Max(0, run.Coins.Count - 1));
                ys[i] = run.Coins.Count > 0 ? run.Coins[row] : 0;
            }
            var buys = plot.Add.Markers(xs, ys, MarkerShape.FilledTriangleUp, 9, Colors.SaddleBrown);
            buys.LegendText = "upgrade bought";
        }

        for (int y = 0; y < run.Names.Length; y++)
        {
            var share = run.Progress[y].Select(v => v * 100).ToArray();
            var line = plot.Add.ScatterLine(minutes, share, palette.GetColor(y));
            line.LineWidth = 1.5f;
            line.LinePattern = LinePattern.Dashed;
            line.LegendText = $"{run.Names[y]} progress (of {run.MaxPoints[y]})";
            line.Axes.YAxis = plot.Axes.Right;
        }

        // Yard 0 is skipped because it is open from the start.
        for (int y = 1; y < run.Names.Length; y++)
        {
            if (double.IsNaN(run.UnlockSeconds[y])) continue;
            double x = run.UnlockSeconds[y] / 60;
            plot.Add.VerticalLine(x, 1.5f, palette.GetColor(y));
            // Names stand beside their lines, stepped down so neighbouring unlocks stay readable.
            var name = plot.Add.Text($" {run.Names[y]} opens {EconomyCommand.Report.Clock(run.UnlockSeconds[y])}", x, 98 - 5 * ((y - 1) % 4));
            // The label heights 98, 93, 88 and 83 are percentages, so the text must follow the
            // right axis and not the coins.
            name.Axes.YAxis = plot.Axes.Right;
            name.LabelFontColor = palette.GetColor(y);
            name.LabelFontSize = 15;
            name.LabelBold = true;
        }

        plot.Title(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Farm economy: seeded autoplay at {run.TapsPerSecond:0.#} taps a second"));
        plot.XLabel("minutes of play");
        plot.Axes.Left.Label.Text = "coins in hand";
        plot.Axes.Right.Label.Text = "yard progress, % of its goal";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Right);
        // A peak of 1,000 coins gives a top of 1,060; the added 10 keeps the range from collapsing
        // when no coins were ever held.
        plot.Axes.SetLimitsY(0, run.Coins.Count > 0 ? run.Coins.Max() * 1.05 + 10 : 10, plot.Axes.Left);
        plot.Axes.SetLimitsX(0, minutes.Length > 0 ? minutes[^1] : 1);
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 1600, 1000);
    }
}
