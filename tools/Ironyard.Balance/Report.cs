/*
 * Turns a finished run's ledger into CSV files, a text summary and plots, all for one profile, and
 * repeats the summary on the console. Write drives the work and needs the folder to exist, since
 * writing a file does not create it. Summary only reads the ledger and returns text, so it can be
 * called without touching the disk.
 */
using System.Globalization;
using System.Text;

namespace Ironyard.Balance;

/// <summary>Writes a run's time series, its levels and its summary (milestones, coins by source) into a folder.</summary>
public static class Report
{
    public static readonly int[] Milestones = [10, 20, 30, 40, 46];

    public static void Write(Ledger ledger, string folder)
    {
        string name = ledger.Profile.Name;
        File.WriteAllText(Path.Combine(folder, $"{name}-series.csv"), ledger.SeriesCsv());
        File.WriteAllText(Path.Combine(folder, $"{name}-levels.csv"), ledger.LevelsCsv());
        File.WriteAllText(Path.Combine(folder, $"{name}-guns.csv"), "gun,play_hours\n" +
            string.Concat(ledger.BestRises.Select(r => FormattableString.Invariant($"{r.Gun},{r.Hours:0.0000}\n"))));
        File.WriteAllText(Path.Combine(folder, $"{name}-summary.txt"), Summary(ledger));
        foreach (var picture in Plots.Write(ledger, folder)) Console.WriteLine("wrote " + picture);
        Console.Write(Summary(ledger));
    }

    public static string Summary(Ledger l)
    {
        var text = new StringBuilder();
        // Null when the run took no samples: hours and days then print as 0, while best gun,
        // levels won and videos print as blanks.
        var last = l.Samples.LastOrDefault();
        text.AppendLine(FormattableString.Invariant($"{l.Profile.Name}: {last?.PlayHours ?? 0:0.00} h of play over {last?.CalendarHours / 24 ?? 0:0.0} days in {l.WallSeconds:0} s of wall time"));
        text.AppendLine("hours of play to best gun " + string.Join(", ", Milestones.Select(m => $"{m}: " + (l.HoursTo(m) is { } h ? h.ToString("0.00", CultureInfo.InvariantCulture) : "not reached"))));
        text.AppendLine(FormattableString.Invariant($"best gun {last?.BestGun}, levels won {last?.LevelsWon} of {l.Levels.Count} played, merges {l.Merges}, videos {last?.Videos}"));
        double all = l.Sources.Sum();
        // Each source's number is its index into Sources; the zero test keeps a run without coins
        // from dividing by zero.
        text.AppendLine("coins by source: " + string.Join(", ", Enum.GetValues<Source>().Select(s =>
            FormattableString.Invariant($"{s.ToString().ToLowerInvariant()} {(all == 0 ? 0 : 100.0 * l.Sources[(int)s] / all):0.0} %"))));
        // Level 0, the training level, is left out, and the count check matters because Average
        // throws on an empty list.
        var won = l.Levels.Where(x => x.Won && x.Level > 0).ToList();
        if (won.Count > 0)
            text.AppendLine(FormattableString.Invariant($"a won level pays {won.Average(Ledger.RewardOverBoard):0.00} times what the board earns meanwhile (median {Median(won.Select(Ledger.RewardOverBoard)):0.00})"));
        text.AppendLine(l.Violations.Count == 0 ? "invariants: all held" : $"invariants: {l.Violations.Count} broken");
        return text.ToString();
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        // Takes the upper middle value without averaging: 1, 2, 3, 4 gives v[2], which is 3.
        return v.Length == 0 ? 0 : v[v.Length / 2];
    }
}
