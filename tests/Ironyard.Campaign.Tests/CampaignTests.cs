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
        var downed = results.SelectMany(r => r.Value.Downed).ToHashSet();
        Assert.Contains(downed, n => n.StartsWith('H') && n.Length == 3);
        Assert.Contains(downed, n => n.StartsWith('M') && n.Length == 3);
    }
}
