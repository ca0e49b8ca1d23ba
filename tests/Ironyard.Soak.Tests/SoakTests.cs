using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Ironyard.Soak.Tests;

/// <summary>
/// The random player over the real game. The CI run plays several seeds for about two and a half
/// simulated hours in all; <c>IRONYARD_SOAK_HOURS</c> (and <c>IRONYARD_SOAK_SEED</c>) run
/// <see cref="By_hand"/> as long as wanted.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.5)]
    [InlineData(3, 0.5)]
    [InlineData(4, 0.5)]
    [InlineData(5, 0.5)]
    public void A_random_player_keeps_every_rule_for_half_an_hour(int seed, double hours)
    {
        var stats = Play(seed, hours);
        Assert.True(stats.AdModes.Count == 4, "every ads mode was played: " + string.Join(",", stats.AdModes));
    }

    /// <summary>Skipped unless IRONYARD_SOAK_HOURS is set: then plays that many simulated hours from
    /// IRONYARD_SOAK_SEED (default 1), and with IRONYARD_SOAK_SEEDS = n, n seeds from there.</summary>
    [Fact]
    public void By_hand()
    {
        string? hoursText = Environment.GetEnvironmentVariable("IRONYARD_SOAK_HOURS");
        if (string.IsNullOrEmpty(hoursText))
        {
            output.WriteLine("IRONYARD_SOAK_HOURS is not set; nothing to do.");
            return;
        }
        double hours = double.Parse(hoursText, CultureInfo.InvariantCulture);
        int seed = int.Parse(Environment.GetEnvironmentVariable("IRONYARD_SOAK_SEED") ?? "1", CultureInfo.InvariantCulture);
        int seeds = int.Parse(Environment.GetEnvironmentVariable("IRONYARD_SOAK_SEEDS") ?? "1", CultureInfo.InvariantCulture);
        for (int s = seed; s < seed + seeds; s++) _ = Play(s, hours);
    }

    private SoakStats Play(int seed, double hours)
    {
        using var scratch = new Scratch($"soak{seed}");
        var clock = Stopwatch.StartNew();
        var player = new SoakPlayer(seed, hours, scratch);
        try
        {
            var stats = player.Run();
            output.WriteLine($"seed {seed}: {stats} in {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.True(stats.SimulatedSeconds >= hours * 3600, "the run stopped short of its time");
            Assert.True(stats.Starts >= 2, "the run never restarted the game");
            Assert.True(stats.Drags > 0 && stats.Taps > 0, "the run never played");
            Assert.True(stats.Rewards.Total > 0, "the run never collected a daily reward: " + stats.Rewards);
            return stats;
        }
        catch (SoakFailure)
        {
            output.WriteLine($"seed {seed} so far: {player.Stats}");
            throw;
        }
    }
}
