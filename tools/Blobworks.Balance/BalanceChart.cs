/*
 * Draws a run as one PNG from what a BalanceRecorder kept. The curves come from its samples, the
 * dashed lines from its closed rows, and the purchase marks from those rows plus the level still
 * under way. A purchase carries a time but no coin count, so Write asks CoinsAt for the height of
 * its mark.
 */
using ScottPlot;

namespace Blobworks.Balance;

/// <summary>The picture of a run: coins (left axis) and energy (right axis) over game time, level ends as dashed lines, purchases as labelled marks.</summary>
public static class BalanceChart
{
    public static void Write(string path, BalanceRecorder run, int width = 1400, int height = 700)
    {
        var plot = new Plot();
        var times = run.Samples.Select(s => s.Time).ToArray();
        var coins = plot.Add.Scatter(times, run.Samples.Select(s => (double)s.Coins).ToArray());
        coins.LegendText = "coins";
        coins.MarkerSize = 0;
        coins.LineWidth = 2;
        coins.Color = Colors.DarkGoldenRod;
        var energy = plot.Add.Scatter(times, run.Samples.Select(s => (double)s.Energy).ToArray());
        energy.LegendText = "energy";
        energy.MarkerSize = 0;
        energy.LineWidth = 2;
        energy.Color = Colors.SteelBlue;
        energy.Axes.YAxis = plot.Axes.Right;

        foreach (var row in run.Rows)
        {
            var end = plot.Add.VerticalLine(row.End, 1.5f, Colors.Gray, LinePattern.Dashed);
            end.Text = $"{row.Name} ends";
            end.LabelOppositeAxis = true;
        }
        // Unfinished is null when the recorder never opened a row, so the filter must come before
        // Purchases is read.
        var purchases = run.Rows.Append(run.Unfinished).Where(r => r != null).SelectMany(r => r.Purchases).ToList();
        foreach (var p in purchases)
        {
            double y = CoinsAt(run, p.Time);
            plot.Add.Marker(p.Time, y, MarkerShape.FilledTriangleDown, 10, Colors.Crimson);
            var label = plot.Add.Text(p.What, p.Time, y);
            label.LabelFontSize = 11;
            label.LabelFontColor = Colors.Crimson;
            label.OffsetY = -8;
            label.LabelRotation = -35;
        }
        // Room above the frame for the level-end labels.
        plot.Layout.Fixed(new PixelPadding(80, 80, 60, 40));
        plot.XLabel("game seconds");
        plot.YLabel("coins");
        plot.Axes.Right.Label.Text = "energy";
        plot.Axes.SetLimitsY(0, run.MaxEnergy * 1.05, plot.Axes.Right);
        plot.Axes.SetLimitsX(0, Math.Max(1, times.LastOrDefault()) * 1.02);
        // DefaultIfEmpty keeps Max from throwing on a run without samples, and the floor of 10
        // keeps the axis from collapsing: no coins gives a top of 11.5, 200 coins give 230.
        plot.Axes.SetLimitsY(0, Math.Max(10, run.Samples.Select(s => s.Coins).DefaultIfEmpty(0).Max()) * 1.15, plot.Axes.Left);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, width, height);
    }

    /// <summary>
    /// Takes the last sample at or before the time, relying on samples being in time order: with
    /// samples at 10.0 and 10.25, a purchase at 10.1 gets the coins of 10.0.
    /// </summary>
    private static double CoinsAt(BalanceRecorder run, double time)
    {
        Sample last = null;
        foreach (var s in run.Samples)
        {
            if (s.Time > time) break;
            last = s;
        }
        return last?.Coins ?? 0;
    }
}
