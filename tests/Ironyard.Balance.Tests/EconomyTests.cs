using System.Text.Json;
using Xunit.Abstractions;

// One game runs in this process at a time: its statics belong to the run.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ironyard.Balance.Tests;

/// <summary>
/// An hour of play (half an hour of the idle player's short sittings) of the real game by the balance lab's players, with the economy's invariants held at
/// every look: no balance wraps, the income total follows the guns acquired, every piece stands in its
/// slot, no reward is paid twice, the best gun and the levels done never fall.
/// </summary>
public class EconomyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("engaged", 1.0)]
    [InlineData("idle", 0.5)]
    public void An_hour_of_play_keeps_the_economy_s_invariants(string name, double hours)
    {
        var profile = Profile.Named(name)!;
        string folder = Path.Combine(Path.GetTempPath(), $"ironyard-balance-{name}-{Guid.NewGuid():N}");
        try
        {
            var ledger = new Simulation(profile, folder, seed: 3, progress: output.WriteLine).Run(days: 30, playHours: hours);
            output.WriteLine(Report.Summary(ledger));
            Assert.True(ledger.Violations.Count == 0, string.Join("\n", ledger.Violations));

            var last = ledger.Samples[^1];
            Assert.InRange(last.PlayHours, hours - 0.01, hours + 0.01);
            Assert.True(last.BestGun >= 8, $"an hour of buying and merging reached only gun {last.BestGun}");
            Assert.True(ledger.Merges > 100);
            Assert.True(ledger.Sources[(int)Source.Board] > 0);
            if (profile.LevelEveryMinutes != null)
            {
                // The player who aims wins the early levels and watches the offered videos.
                Assert.True(ledger.Levels.Count(l => l.Won && l.Level > 0) >= 5, $"{ledger.Levels.Count} levels played");
                Assert.True(last.Videos > 0);
                Assert.True(ledger.Sources[(int)Source.Levels] > 0);
            }
            else
            {
                // Twice a day for a few minutes: most of the hour's sittings begin with offline earnings.
                Assert.True(last.CalendarHours > 24 * 2);
                Assert.True(ledger.Sources[(int)Source.Offline] > 0);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private const string Slots = """
        "board": { "pieces": PIECES, "slots": [
          { "slot": 0, "state": A, "piece": A, "rect": [0, 0, 10, 10] },
          { "slot": 1, "state": B, "piece": PB, "rect": [20, 0, 10, 10] } ] }
        """;

    private static Screen Look(string currency, int best, int a, int b, ulong income, int? pieceB = null, int? pieces = null) =>
        new(JsonDocument.Parse("{ \"scene\": \"Merge\", \"time\": 1, \"labels\": [], \"buttons\": [], \"prefs\": { " +
            $"\"Currency\": \"{currency}\", \"IncomePS\": \"{income}\", \"MaxProp\": {best} }}, " +
            Slots.Replace("PIECES", (pieces ?? (a > 0 ? 1 : 0) + (b > 0 ? 1 : 0)).ToString()).Replace("PB", (pieceB ?? b).ToString())
                .Replace("A", a.ToString()).Replace("B", b.ToString()) + " }").RootElement.Clone());

    /// <summary>Each broken invariant is caught from what the screen and the save show.</summary>
    [Theory]
    [InlineData("wrapped coins", "18446744073709551000", 3, 3, 0, 7ul, null, null, "wrapped")]
    [InlineData("coins that are no amount", "-5", 3, 3, 0, 7ul, null, null, "not an amount")]
    [InlineData("the best gun falls", "100", 2, 2, 0, 7ul, null, null, "best gun fell")]
    [InlineData("income without a gun", "100", 3, 3, 0, 9ul, null, null, "income total")]
    [InlineData("a gun bought with no income", "100", 3, 3, 1, 7ul, null, null, "income total")]
    [InlineData("a slot whose piece differs", "100", 3, 3, 1, 8ul, 2, null, "its piece")]
    [InlineData("a piece that earns off the board", "100", 3, 3, 0, 7ul, null, 2, "pieces earn")]
    public void A_broken_invariant_is_reported(string what, string coins, int best, int a, int b, ulong income, int? pieceB, int? pieces, string expected)
    {
        var ledger = new Ledger(Profile.Engaged);
        ledger.Check(Look("100", 3, 3, 0, 7), 0);
        Assert.Empty(ledger.Violations);
        ledger.Check(Look(coins, best, a, b, income, pieceB, pieces), 1);
        Assert.True(ledger.Violations.Any(v => v.Contains(expected, StringComparison.Ordinal)), $"{what}: {string.Join("; ", ledger.Violations)}");
    }

    [Fact]
    public void Coins_that_grew_to_the_top_of_the_range_are_no_wrap()
    {
        var ledger = new Ledger(Profile.Engaged);
        ledger.Check(Look("100", 3, 3, 0, 7), 0);
        ledger.Check(Look("8000000000000000000", 3, 3, 0, 7), 1); // hours of play later, under 2^63
        ledger.Check(Look("18446744073709551615", 3, 3, 0, 7), 2); // then stopped at the top
        Assert.Empty(ledger.Violations);
    }

    [Theory]
    [InlineData(1, 100UL, false, false, true)] // level 1 is worth 12 s: a win at income 100 pays 2,400 once
    [InlineData(1, 100UL, true, false, false)] // paid twice with no video watched
    [InlineData(1, 100UL, true, true, true)] // the double-reward video pays it a second time
    [InlineData(1, 100UL, false, false, false, 18446744073709550615UL)] // near the top only 1,000 fits: 2,400 is too much
    [InlineData(1, 100UL, false, true, true, 18446744073709550615UL, 1000UL)]
    public void A_level_s_reward_is_paid_once(int level, ulong income, bool twice, bool doubled, bool fine, ulong before = 0, ulong? paid = null)
    {
        var ledger = new Ledger(Profile.Engaged);
        ulong once = (ulong)Figures.RewardSeconds(level) * income * 2;
        ledger.Level(new LevelPlayed(0.1, level, Won: true, 40, 60, paid ?? (twice ? 2 * once : once), income, income, doubled, before));
        Assert.Equal(fine, ledger.Violations.Count == 0);
    }

    [Fact]
    public void A_bought_gun_and_a_merge_keep_the_income_in_step()
    {
        var ledger = new Ledger(Profile.Engaged);
        ledger.Check(Look("100", 3, 3, 0, 7), 0);
        ledger.Check(Look("100", 3, 3, 3, 14), 1); // a level-3 gun bought: its price 7 added
        ledger.Check(Look("100", 4, 0, 4, 14), 2); // the two merged into a 4: nothing added
        Assert.Empty(ledger.Violations);
    }
}
