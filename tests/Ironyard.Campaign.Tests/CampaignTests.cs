using System.Collections.Concurrent;
using Ironyard.Testing;
using Xunit.Abstractions;

namespace Ironyard.Campaign.Tests;

/// <summary>
/// The whole campaign played the way a player plays it: every level from the board, in the real game
/// (headless, lock step), by the player who aims with the level's recommended gun. Levels run side by
/// side, one game process each.
/// </summary>
public class CampaignTests(ITestOutputHelper output)
{
    /// <summary>Plays the given levels with the gun <paramref name="gunFor"/> picks, several at once.</summary>
    public static SortedDictionary<int, LevelOutcome> PlayAll(IEnumerable<int> levels, Func<int, int> gunFor)
    {
        var results = new ConcurrentDictionary<int, LevelOutcome>();
        // The longest levels first, so the last to start are the short ones.
        var order = levels.OrderByDescending(l => l).ToList();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            level => results[level] = LevelRun.Play(level, gunFor(level)));
        return new SortedDictionary<int, LevelOutcome>(results);
    }

    [Fact]
    public void Every_level_is_won_with_its_recommended_gun_and_the_trigger_downs_helicopters_and_launchers()
    {
        var results = PlayAll(Enumerable.Range(1, Catalogue.OrdinaryLevels), Catalogue.MinimumGun);
        foreach (var (level, o) in results) output.WriteLine($"level {level} (gun {Catalogue.MinimumGun(level)}): {o}");

        var lost = results.Where(r => !r.Value.Won).Select(r => $"level {r.Key}: {r.Value}").ToList();
        Assert.True(lost.Count == 0, "lost with the recommended gun:\n" + string.Join("\n", lost));
        Assert.All(results, r => Assert.Equal(r.Value.Total, r.Value.Kills));
        Assert.All(results, r => Assert.True(r.Value.ContinuesTaken == 0 && r.Value.HealthLeft > 0));
        Assert.All(results.Where(r => r.Value.HadHostage), r => Assert.False(r.Value.HostageLost, $"level {r.Key}: the hostage was lost"));
        // Kneeling, falling in or walking along, a hostage never passes through the player's eye and gun.
        Assert.All(results.Where(r => r.Value.HadHostage), r => Assert.True(r.Value.NearestHostage > 1.2, $"level {r.Key}: the hostage came within {r.Value.NearestHostage:0.00} of the player"));
        var downed = results.SelectMany(r => r.Value.Downed).ToHashSet();
        Assert.Contains(downed, n => n.StartsWith('H') && n.Length == 3);
        Assert.Contains(downed, n => n.StartsWith('M') && n.Length == 3);
        Assert.Contains("MAD", downed); // the double launcher
    }

    /// <summary>
    /// The balance table: every level with its recommended gun and with a gun five levels weaker, as
    /// markdown. By hand: IRONYARD_BALANCE_TABLE=docs/balance.md dotnet test tests/Ironyard.Campaign.Tests
    /// --filter FullyQualifiedName~Balance (the table replaces the file's text after its marker line).
    /// </summary>
    [Fact]
    public void Balance_table_by_hand()
    {
        string? file = Environment.GetEnvironmentVariable("IRONYARD_BALANCE_TABLE");
        if (string.IsNullOrEmpty(file)) return;
        var levels = Enumerable.Range(1, Catalogue.OrdinaryLevels).ToList();
        var recommended = PlayAll(levels, Catalogue.MinimumGun);
        var weaker = PlayAll(levels, l => Math.Max(1, Catalogue.MinimumGun(l) - 5));
        var table = new System.Text.StringBuilder();
        table.AppendLine("| level | gun | result | time | health left | hostage | weaker gun | result | kills | health left | hostage |");
        table.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (int level in levels)
        {
            var (r, w) = (recommended[level], weaker[level]);
            static string Hostage(LevelOutcome o) => !o.HadHostage ? "—" : o.HostageLost ? "lost" : o.Won ? "saved" : "—";
            table.AppendLine(FormattableString.Invariant(
                $"| {level} | {Catalogue.MinimumGun(level)} | {(r.Won ? "won" : "lost")} | {r.Seconds:0} s | {r.HealthFraction:P0} | {Hostage(r)} | {Math.Max(1, Catalogue.MinimumGun(level) - 5)} | {(w.Won ? "won" : "lost")} | {w.Kills}/{w.Total} | {w.HealthFraction:P0} | {Hostage(w)} |"));
        }
        const string marker = "<!-- table -->";
        string text = File.Exists(file) ? File.ReadAllText(file) : marker + "\n";
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        text = (at < 0 ? text + "\n" + marker : text[..(at + marker.Length)]) + "\n\n" + table;
        File.WriteAllText(file, text);
        output.WriteLine(table.ToString());
    }

    /// <summary>One level by hand, several seeds: IRONYARD_PROBE=level,gun,seeds (and IRONYARD_PROBE_SHOTS=folder to
    /// play in a window and keep a picture of the fight and of its end).</summary>
    [Fact]
    public void Probe_by_hand()
    {
        string? spec = Environment.GetEnvironmentVariable("IRONYARD_PROBE");
        if (string.IsNullOrEmpty(spec)) return;
        var parts = spec.Split(',').Select(int.Parse).ToArray();
        string? shots = Environment.GetEnvironmentVariable("IRONYARD_PROBE_SHOTS");
        for (int seed = 1; seed <= parts[2]; seed++)
            output.WriteLine($"level {parts[0]} gun {parts[1]} seed {seed}: {LevelRun.Play(parts[0], parts[1], seed, screenshots: shots)}");
    }
}
