/*
 * Pins how saved state is read from and written to the preference store: defaults, key names,
 * malformed text, wrong kinds, arithmetic limits and date stamps. The storage tests install a
 * MemoryPreferenceStore with Prefs.Use, which also makes the statics forget what they cached. They
 * plant raw entries or run a setter, then read back through SavedKeys, the managers or the store
 * itself. Because the caches are static and shared, a test that skipped Prefs.Use could see values
 * left by another.
 */
using Ironyard.Game.Core;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Tests.Core;

public class SavedStateTests
{
    [Fact]
    public void A_fresh_profile_reads_every_default_of_the_key_table()
    {
        Prefs.Use(new MemoryPreferenceStore());
        // Lists just the defaults that are not zero or empty text. A new key with any other
        // default fails the loop below until it is added here.
        var expected = new Dictionary<string, string>
        {
            ["Currency"] = "100", ["TotalCurrency"] = "100", ["Gems"] = "10", ["Energy"] = "5", ["IncomePS"] = "1", ["MaxProp"] = "1",
            ["DefaultID"] = "1", ["DefaultCost"] = "10", ["delay"] = "2", ["XP_LEVEL"] = "1", ["XP_LEVEL_CLAIMED"] = "1",
            ["SoundStatus"] = "1", ["MusicStatus"] = "1", ["Vibration"] = "1", ["Sensitivity"] = "1", ["SelectedGun"] = "1",
        };
        foreach (var key in SavedKeys.All)
        {
            // Prefix keys are families with one entry per number, so they need an index; in an
            // empty store 3 is as good as any other.
            string read = key.Kind switch
            {
                SavedKind.Money => key.IsPrefix ? key.ReadMoney(3).ToString() : key.ReadMoney().ToString(),
                SavedKind.Float => key.ReadFloat().ToString(System.Globalization.CultureInfo.InvariantCulture),
                SavedKind.GunList => key.ReadText(),
                _ => key.IsPrefix ? key.ReadInt(3).ToString() : key.ReadInt().ToString(),
            };
            string want = expected.GetValueOrDefault(key.Name, key.Kind == SavedKind.GunList ? "" : "0");
            Assert.True(want == read, $"{key.Name}: expected {want}, read {read}");
        }
        // The managers must agree with the key table: 100 coins and 10 gems.
        Assert.Equal(100UL, CurrencyManager.Value);
        Assert.Equal(10UL, GemsManager.Value);
        Assert.Empty(Prefs.Store.All()); // reading writes nothing
    }

    [Fact]
    public void Every_key_is_spelt_once_in_the_table()
    {
        // Two table rows with the same name would share one store entry. The comparison is
        // ordinal, so names that differ in case count as different.
        var names = SavedKeys.All.Select(k => k.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("continue", names);
        // A family key is the prefix followed directly by the number, with no separator or
        // padding.
        Assert.Equal("SlotState12", SavedKeys.SlotState.For(12));
        Assert.Equal("CurrentCost7", SavedKeys.CurrentCost.For(7));
    }

    /// <summary>
    /// The first row is 2^64 - 1, the largest value that fits; one more overflows and gives the
    /// default. A stored "0" is valid and must not be mistaken for a missing value. Signs, spaces,
    /// exponents and trailing letters reject the whole text, so "12abc" gives 100 and not 12.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551615", 18446744073709551615UL)]
    [InlineData("0", 0UL)]
    [InlineData("18446744073709551616", 100UL)] // above 64 bits
    [InlineData("-5", 100UL)]
    [InlineData("12abc", 100UL)]
    [InlineData("", 100UL)]
    [InlineData(" 42", 100UL)]
    [InlineData("1e5", 100UL)]
    public void Money_text_that_is_not_an_unsigned_64_bit_decimal_reads_as_the_default(string stored, ulong expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetRaw("Currency", PreferenceStore.Kind.Text, stored);
        Prefs.Use(store);
        Assert.Equal(expected, CurrencyManager.GetLong("Currency", 100));
    }

    [Fact]
    public void The_largest_balance_round_trips_as_its_twenty_digits()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Use(store);
        new GameHost(store); // a runtime for the clocks the setter reads
        CurrencyManager.Value = ulong.MaxValue;
        Assert.Equal("18446744073709551615", store.GetString("Currency"));
        Prefs.Use(store); // forget the cache, as a restart does
        Assert.Equal(ulong.MaxValue, CurrencyManager.Value);
    }

    [Fact]
    public void Keys_holding_the_wrong_kind_read_as_their_default()
    {
        // MaxProp, SoundStatus and Gems hold readable numbers under the wrong kind, and the kind
        // alone rejects them: Gems gives 10, not 50. Energy and Sensitivity have the right kind
        // but unusable content, since NaN counts as no value.
        var store = new MemoryPreferenceStore();
        store.SetRaw("MaxProp", PreferenceStore.Kind.Text, "7");
        store.SetRaw("SoundStatus", PreferenceStore.Kind.Int, "0");
        store.SetRaw("Gems", PreferenceStore.Kind.Int, "50");
        store.SetRaw("Energy", PreferenceStore.Kind.Int, "not a number");
        store.SetRaw("Sensitivity", PreferenceStore.Kind.Float, "NaN");
        Prefs.Use(store);
        Assert.Equal(1, SavedKeys.MaxProp.ReadInt());
        Assert.Equal(1f, SavedKeys.SoundStatus.ReadFloat());
        Assert.Equal(10UL, SavedKeys.Gems.ReadMoney());
        Assert.Equal(5, SavedKeys.Energy.ReadInt());
        Assert.Equal(1f, SavedKeys.Sensitivity.ReadFloat());
    }

    [Fact]
    public void A_cached_zero_balance_is_read_again_and_stays_zero()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Use(store);
        new GameHost(store);
        CurrencyManager.Value = 0;
        store.SetString("Currency", "55"); // written behind the cache's back
        // A zero in the cache does not count as cached, so the getter goes back to the store and
        // finds 55. A nonzero balance would be served from the cache.
        Assert.Equal(55UL, CurrencyManager.Value);
        // This must replace the cached 55 and also write the store; with either step missing, the
        // next read would give 55.
        CurrencyManager.Value = 0;
        Assert.Equal(0UL, CurrencyManager.Value);
    }

    [Fact]
    public void Gains_saturate_and_spending_more_than_the_balance_changes_nothing()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Use(store);
        new GameHost(store);
        // Unsigned addition would wrap here: five below the maximum plus 100 comes out as 94. Add
        // must stop at the maximum instead.
        CurrencyManager.Value = ulong.MaxValue - 5;
        CurrencyManager.Add(100);
        Assert.Equal(ulong.MaxValue, CurrencyManager.Value);

        GemsManager.Value = 7;
        // Spending 8 from 7 must be refused before subtracting, as the unsigned result would wrap
        // to a huge balance. Spending exactly 7 is allowed and leaves 0.
        Assert.False(GemsManager.TrySpend(8));
        Assert.Equal(7UL, GemsManager.Value);
        Assert.True(GemsManager.TrySpend(7));
        Assert.Equal(0UL, GemsManager.Value);
    }

    [Fact]
    public void Day_stamps_grow_across_month_and_year_boundaries()
    {
        // The stamp is year * 10000 + month * 100 + day, so the time of day drops out and plain
        // integer comparison follows the calendar: 20231231 < 20240101.
        Assert.Equal(20240317, WallClockStamps.Day(new DateTime(2024, 3, 17, 23, 59, 59)));
        Assert.True(WallClockStamps.Day(new DateTime(2023, 12, 31)) < WallClockStamps.Day(new DateTime(2024, 1, 1)));
        Assert.Equal(0, WallClockStamps.Seconds(new DateTime(2020, 1, 1)));
        // Seconds count from the start of 2020 and fractions are cut off, not rounded: 86,399.9
        // gives 86,399.
        Assert.Equal(86_399, WallClockStamps.Seconds(new DateTime(2020, 1, 1, 23, 59, 59, 900)));
    }
}

/// <summary>
/// Checks that the kill and merge totals stay at int.MaxValue once reached, both in the store and
/// through the statics.
/// </summary>
public class QuestCounterLimitTests
{
    [Fact]
    public void The_quest_totals_stop_at_the_32_bit_limit_instead_of_wrapping()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Use(store);
        // Planted after Prefs.Use and before the totals are first read, so the caches load these
        // values. One step reaches 2,147,483,647 and the second would overflow.
        store.SetInt("TotalKill", int.MaxValue - 1);
        store.SetInt("TotalMerge", int.MaxValue - 1);

        // The sum is worked out here in the caller, so in the usual unchecked arithmetic the
        // second += hands the setter an already negative number. The setter has to keep the limit
        // in that case too.
        Ironyard.Game.Rewards.Quests.Quest.TotalKill += 1;
        Ironyard.Game.Rewards.Quests.Quest.TotalKill += 1; // the way the enemies count their kills
        Ironyard.Game.Merge.BoardLinks.CountMerge();
        Ironyard.Game.Merge.BoardLinks.CountMerge(); // the way the board counts merges

        Assert.Equal(int.MaxValue, store.GetInt("TotalKill"));
        Assert.Equal(int.MaxValue, store.GetInt("TotalMerge"));
        Assert.Equal(int.MaxValue, Ironyard.Game.Rewards.Quests.Quest.TotalKill);
        Assert.Equal(int.MaxValue, Ironyard.Game.Rewards.Quests.Quest.TotalMerge);
    }
}
