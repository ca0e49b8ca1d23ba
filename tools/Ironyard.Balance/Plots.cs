/*
 * Draws a finished run's ledger as PNG pictures, one plot for each, and hands back the path of
 * each file as it is saved. The two best-gun plots also take in the other profiles, read from the
 * series CSV files in the same folder; the rest use the ledger alone. Log plots are made in two
 * halves that must stay together: the values are turned into log10 before they are added, and
 * LogAxis turns the tick positions back into amounts for the labels.
 */
using System.Globalization;
using ScottPlot;

namespace Ironyard.Balance;

/// <summary>
/// The run's figures as PNG pictures: best gun over hours of play (every profile whose run is in the
/// folder on one plot), coins and income on a log axis, the minutes each next gun took, each level's
/// reward against the income when it was played, and the share of coins by source.
/// </summary>
public static class Plots
{
    private const int Width = 900, Height = 540;

    /// <summary>
    /// An iterator: each picture is drawn and saved only when the caller asks for the next path, so
    /// a caller that stops early leaves the later ones unwritten. The best-gun files carry no
    /// profile name, so each profile's run replaces them, while the others are kept apart by their
    /// prefix.
    /// </summary>
    public static IEnumerable<string> Write(Ledger l, string folder)
    {
        string name = l.Profile.Name;
        var runs = AllRuns(folder, l);
        yield return Save(BestGun(runs, byDay: false), folder, "best-gun");
        yield return Save(BestGun(runs, byDay: true), folder, "best-gun-days");
        yield return Save(CoinsAndIncome(l), folder, $"{name}-coins-income");
        yield return Save(GunTimes(l), folder, $"{name}-gun-times");
        yield return Save(LevelRewards(l), folder, $"{name}-level-rewards");
        yield return Save(SourceShares(l), folder, $"{name}-sources");
    }

    private static string Save(Plot plot, string folder, string name)
    {
        string file = Path.Combine(folder, name + ".png");
        plot.SavePng(file, Width, Height);
        return file;
    }

    /// <summary>A run's best gun: (hours of play, calendar days, gun) at each sample, from this run or a
    /// series another profile's run wrote into the same folder.</summary>
    private sealed record Run(string Name, List<(double Hours, double Days, int Gun)> Points);

    /// <summary>
    /// This run's points come from the ledger in memory, so its own CSV is not read. A profile
    /// without a series file is left out.
    /// </summary>
    private static List<Run> AllRuns(string folder, Ledger l)
    {
        var runs = new List<Run> { new(l.Profile.Name, l.Samples.Select(x => (x.PlayHours, x.CalendarHours / 24, x.BestGun)).ToList()) };
        foreach (var p in Profile.All.Where(p => p.Name != l.Profile.Name))
        {
            string file = Path.Combine(folder, $"{p.Name}-series.csv");
            if (!File.Exists(file)) continue;
            // Columns are taken by position and must match Ledger.SeriesCsv: 0 is play hours, 1
            // calendar hours, 5 the best gun. Calendar hours become days, so 36 gives 1.5. Skip(1)
            // passes over the header, which would not parse as numbers.
            var points = File.ReadLines(file).Skip(1).Select(line => line.Split(','))
                .Select(x => (Number(x[0]), Number(x[1]) / 24, int.Parse(x[5], CultureInfo.InvariantCulture))).ToList();
            runs.Add(new Run(p.Name, points));
        }
        // Ordered as in Profile.All, so the legend's order does not depend on which profile is
        // writing.
        return runs.OrderBy(r => Array.FindIndex(Profile.All, p => p.Name == r.Name)).ToList();
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static Plot BestGun(List<Run> runs, bool byDay)
    {
        var plot = Styled(byDay ? "Best gun over calendar days" : "Best gun over hours of play", byDay ? "days since the first sitting" : "hours of play", "best gun level");
        foreach (var run in runs)
        {
            var line = plot.Add.ScatterLine(run.Points.Select(p => byDay ? p.Days : p.Hours).ToArray(), run.Points.Select(p => (double)p.Gun).ToArray());
            // A gun level is a whole number that holds until a later sample shows a higher one; a
            // sloping line would show levels in between that never existed.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LineWidth = 2.5f;
            line.LegendText = run.Name;
        }
        // The fixed range keeps pictures from different runs comparable; a level above 47 would be
        // drawn outside it.
        plot.Axes.SetLimitsY(0, 47);
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    private static Plot CoinsAndIncome(Ledger l)
    {
        var plot = Styled($"Coins and income ({l.Profile.Name})", "hours of play", "coins, coins a second (log)");
        var xs = l.Samples.Select(s => s.PlayHours).ToArray();
        Line(plot, xs, l.Samples.Select(s => (double)s.Coins), "coins");
        Line(plot, xs, l.Samples.Select(s => (double)s.BoardRate), "board pays a second");
        Line(plot, xs, l.Samples.Select(s => (double)s.Income), "income total (\"/S\")");
        LogAxis(plot.Axes.Left);
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    /// <summary>
    /// Takes plain amounts and plots their log10, so the plot's left axis needs LogAxis. Amounts
    /// below 1 are raised to 1, because the logarithm of 0 is minus infinity: 0 and 1 both land at
    /// 0, and 1000 at 3.
    /// </summary>
    private static void Line(Plot plot, double[] xs, IEnumerable<double> ys, string label)
    {
        var line = plot.Add.ScatterLine(xs, ys.Select(y => Math.Log10(Math.Max(1, y))).ToArray());
        line.LineWidth = 2f;
        line.LegendText = label;
    }

    private static Plot GunTimes(Ledger l)
    {
        var plot = Styled($"Minutes of play to each next gun ({l.Profile.Name})", "gun level reached", "minutes of play since the gun before");
        // The first bar counts from the start of play. Rises at 0.5 and 0.75 hours give bars of 30
        // and 15 minutes; when one look finds the best gun up by two levels, both rises have the
        // same hour and the second bar has no height.
        double before = 0;
        var bars = new List<Bar>();
        foreach (var (h, g) in l.BestRises)
        {
            bars.Add(new Bar { Position = g, Value = (h - before) * 60, FillColor = Colors.SteelBlue, Size = 0.8 });
            before = h;
        }
        plot.Add.Bars(bars);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot LevelRewards(Ledger l)
    {
        var plot = Styled($"Level rewards against the income then ({l.Profile.Name})", "board pays a second when the level starts (log)", "coins (log)");
        // A board rate of 0 has no logarithm, so those levels are dropped here, once, which also
        // keeps the x values in step with both sets of y values.
        var levels = l.Levels.Where(x => x.Level > 0 && x.BoardRate > 0).ToList();
        var x = levels.Select(v => Math.Log10(v.BoardRate)).ToArray();
        var won = plot.Add.ScatterPoints(x, levels.Select(v => Math.Log10(Math.Max(1, v.Reward))).ToArray());
        won.LegendText = "reward paid";
        won.MarkerSize = 7;
        // What the board would have paid in the same seconds: 50 a second over 60 seconds is 3000,
        // drawn at about 3.48. A reward point above its circle means the level paid more than the
        // board would have.
        var board = plot.Add.ScatterPoints(x, levels.Select(v => Math.Log10(Math.Max(1, v.BoardRate * v.Seconds))).ToArray());
        board.LegendText = "what the board pays in the level's time";
        board.MarkerSize = 5;
        board.MarkerShape = MarkerShape.OpenCircle;
        LogAxis(plot.Axes.Left);
        LogAxis(plot.Axes.Bottom);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot SourceShares(Ledger l)
    {
        var plot = Styled($"Share of coins earned by source ({l.Profile.Name})", "hours of play", "share of all coins earned so far (%)");
        var xs = l.Samples.Select(s => s.PlayHours).ToArray();
        // The enum's value is the index into each sample's Sources, so a new source also needs a
        // longer array in Ledger.
        foreach (var source in Enum.GetValues<Source>())
        {
            var ys = l.Samples.Select(s =>
            {
                double all = s.Sources.Sum();
                // The sums are running totals, so this is the share since the start of the run:
                // 300 of 1200 coins gives 25. Before the first coin it is 0, as 0 divided by 0
                // would give NaN.
                return all <= 0 ? 0 : 100 * s.Sources[(int)source] / all;
            }).ToArray();
            var line = plot.Add.ScatterLine(xs, ys);
            line.LineWidth = 2.5f;
            line.LegendText = source.ToString().ToLowerInvariant();
        }
        plot.Axes.SetLimitsY(0, 100);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static Plot Styled(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    /// <summary>An axis that plots log10 of its values, labelled with the values themselves.</summary>
    private static void LogAxis(ScottPlot.IAxis axis)
    {
        // Major ticks stand on whole exponents, so each labels a power of ten: a tick at 3 passes
        // 1000 to SLong. Rounding comes before the cast, which would otherwise cut a result just
        // under the whole number down by one.
        axis.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = v => Ironyard.Game.Core.CurrencyManager.SLong((ulong)Math.Round(Math.Pow(10, v))),
        };
    }
}
