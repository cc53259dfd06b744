using ScottPlot;

namespace Kicklane.Report;

/// <summary>The report's pictures, drawn from the tables the queries gave.</summary>
public static class Plots
{
    private const int Width = 1000;
    private const int Height = 450;

    /// <summary>Starts, wins and losses of each level as bars, the win rate as a line on the right axis.</summary>
    public static void Funnel(ResultTable funnel, string labelColumn, string title, string path)
    {
        var plot = new Plot();
        var labels = funnel.Texts(labelColumn);
        GroupedBars(plot, labels, [("starts", funnel.Numbers("starts"), Colors.SteelBlue), ("wins", funnel.Numbers("wins"), Colors.SeaGreen),
            ("losses", funnel.Numbers("losses"), Colors.IndianRed), ("game_closed", funnel.Numbers("game_closed"), Colors.Gray)]);
        var rate = plot.Add.Scatter(Positions(labels.Length), funnel.Numbers("win_rate_pct"));
        rate.Axes.YAxis = plot.Axes.Right;
        rate.LegendText = "win rate %";
        rate.Color = Colors.Black;
        rate.LineWidth = 2;
        plot.Axes.Right.Label.Text = "win rate %";
        plot.Title(title);
        plot.YLabel("events");
        plot.Axes.Margins(bottom: 0);
        // After the margins, which would scale the rate's axis to its data again.
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Right);
        // Below the plot: inside, it covers the rate line of the last levels.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>The share of the players who started level 1 that started and that won each level: the difficulty curve.</summary>
    public static void PlayersCurve(ResultTable funnel, string path)
    {
        var plot = new Plot();
        var levels = funnel.Numbers("level");
        var players = funnel.Numbers("players");
        var first = players.Length > 0 && players[0] > 0 ? players[0] : 1;
        var started = plot.Add.Scatter(levels, players.Select(p => 100 * p / first).ToArray());
        started.LegendText = "players who started it";
        var won = plot.Add.Scatter(levels, funnel.Numbers("players_won").Select(p => 100 * p / first).ToArray());
        won.LegendText = "players who won it";
        plot.Title("Players through the levels, % of those who started level 1");
        plot.XLabel("level number");
        plot.YLabel("% of players");
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>One level's losses over the progress along the lane, in tenths.</summary>
    public static void LossProgress(ResultTable losses, int row, string path)
    {
        var plot = new Plot();
        string[] bins = ["0-9", "10-19", "20-29", "30-39", "40-49", "50-59", "60-69", "70-79", "80-89", "90-100"];
        var values = bins.Select(b => ResultTable.ToDouble(losses.Rows[row][losses.Column(b)] ?? 0L)).ToArray();
        var bars = plot.Add.Bars(Positions(bins.Length), values);
        bars.Color = Colors.IndianRed;
        Labels(plot, bins);
        plot.Title($"Level {losses.Long(row, "level")}: where the {losses.Long(row, "losses")} losses fall");
        plot.XLabel("progress along the lane, %");
        plot.YLabel("losses");
        plot.Axes.Margins(bottom: 0);
        plot.SavePng(path, 500, 300);
    }

    public static void TimeToWin(ResultTable times, string path)
    {
        var plot = new Plot();
        var labels = times.Texts("level");
        GroupedBars(plot, labels, [("median", times.Numbers("median_s"), Colors.SteelBlue), ("p90", times.Numbers("p90_s"), Colors.Orange)]);
        plot.Title("Time to win, game seconds");
        plot.XLabel("level number");
        plot.YLabel("seconds");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    public static void Adverts(ResultTable adverts, string path)
    {
        var plot = new Plot();
        var labels = adverts.Rows.Select(r => $"{ResultTable.Cell(r[0])}\n{ResultTable.Cell(r[1])}").ToArray();
        GroupedBars(plot, labels, [("asked", adverts.Numbers("asked"), Colors.Gray), ("available", adverts.Numbers("available"), Colors.SteelBlue),
            ("started", adverts.Numbers("started"), Colors.Orange), ("watched", adverts.Numbers("watched"), Colors.SeaGreen),
            ("clicked", adverts.Numbers("clicked"), Colors.Purple)]);
        plot.Title("Adverts by type and placement");
        plot.YLabel("events");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Each A/B group's win rate per level, one line a group.</summary>
    public static void AbWinRate(ResultTable rates, string path)
    {
        var plot = new Plot();
        var levels = rates.Numbers("level");
        for (var c = 1; c < rates.Columns.Count; c++)
        {
            var line = plot.Add.Scatter(levels, rates.Numbers(rates.Columns[c]));
            line.LegendText = rates.Columns[c];
        }
        plot.Title("Win rate per level by A/B group");
        plot.XLabel("level number");
        plot.YLabel("wins per start, %");
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, Width, Height);
    }

    private static double[] Positions(int count) => Enumerable.Range(0, count).Select(i => (double)i).ToArray();

    private static void GroupedBars(Plot plot, string[] labels, (string Name, double[] Values, Color Color)[] series)
    {
        var width = 0.8 / series.Length;
        var bars = new List<Bar>();
        for (var s = 0; s < series.Length; s++)
        {
            for (var i = 0; i < labels.Length; i++)
            {
                var value = series[s].Values[i];
                bars.Add(new Bar
                {
                    Position = i - 0.4 + width * (s + 0.5), Value = double.IsNaN(value) ? 0 : value, FillColor = series[s].Color,
                    Size = width, LineWidth = 0,
                });
            }
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = series[s].Name, FillColor = series[s].Color });
        }
        plot.Add.Bars(bars);
        Labels(plot, labels);
    }

    private static void Labels(Plot plot, string[] labels)
    {
        // Every label fits up to about forty; past that every n-th.
        var step = Math.Max(1, (labels.Length + 39) / 40);
        var positions = Enumerable.Range(0, labels.Length).Where(i => i % step == 0).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            positions.Select(i => (double)i).ToArray(), positions.Select(i => labels[i]).ToArray());
    }
}
