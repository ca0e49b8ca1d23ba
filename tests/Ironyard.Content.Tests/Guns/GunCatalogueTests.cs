/*
 * Checks the committed gun catalogue against the rules that levels, prices and statistics have to
 * keep. One test reads the raw JSON for its exact fields; the others use the parsed records, whose
 * order is the level order, so Records[0] is level 1. Prices and damage per shot are compared
 * between neighbouring levels, statistics and sound names within each family.
 */
using System.Text.Json;
using Ironyard.Content.Guns;

namespace Ironyard.Content.Tests.Guns;

public class GunCatalogueTests(CatalogueFixture catalogue) : IClassFixture<CatalogueFixture>
{
    private IReadOnlyList<GunRecord> Records => catalogue.Records;

    [Fact]
    public void Holds_46_levels_with_exactly_the_catalogue_fields()
    {
        string[] fields = ["gunName", "displayName", "family", "fireRate", "capacity", "damage", "audioClip", "reloadClip", "price"];
        using var document = JsonDocument.Parse(catalogue.Json);

        Assert.Equal(46, document.RootElement.GetArrayLength());
        Assert.All(document.RootElement.EnumerateArray(), record =>
        {
            // Sorting both sides makes the order of fields irrelevant, while a missing, extra or
            // repeated field still fails.
            Assert.Equal(fields.Order(), record.EnumerateObject().Select(p => p.Name).Order());
            Assert.Equal(JsonValueKind.Number, record.GetProperty("price").ValueKind);
        });
    }

    [Fact]
    public void Names_are_unique_resource_names_and_display_names_fit_a_shop_row()
    {
        Assert.All(Records, r => Assert.Matches("^[A-Za-z0-9]+$", r.GunName));
        // Upper-casing makes names that differ only in case count as duplicates.
        Assert.Equal(Records.Count, Records.Select(r => r.GunName.ToUpperInvariant()).Distinct().Count());
        Assert.Equal(Records.Count, Records.Select(r => r.DisplayName.ToUpperInvariant()).Distinct().Count());
        Assert.All(Records, r => Assert.InRange(r.DisplayName.Trim().Length, 1, GunCatalogue.DisplayNameLimit));
    }

    [Fact]
    public void Prices_start_at_one_and_more_than_double_each_level_so_merging_always_pays()
    {
        Assert.Equal(1UL, Records[0].Price);
        for (int i = 1; i < Records.Count; i++)
        {
            Assert.True(Records[i].Price > 2 * Records[i - 1].Price, $"level {i + 1} is not worth more than two of level {i}");
            // The upper bound starts with the step from level 4 to level 5, because small whole
            // prices cannot keep to it: after a price of 1 the next must be at least 3, a ratio of
            // 3.
            if (i >= 4)
                Assert.InRange(Records[i].Price / (double)Records[i - 1].Price, 2.0, 2.2);
        }
        // Incomes, rewards and buy prices are sums and multiples of prices; leave them ample room.
        Assert.True(Records[^1].Price < ulong.MaxValue / 10_000, $"top price {Records[^1].Price} leaves too little headroom");
    }

    [Fact]
    public void Damage_per_shot_is_at_least_one_and_grows_with_every_level()
    {
        // The shooting levels take round(damage × fireRate × 0.01), halves to even.
        var perShot = Records.Select(r => Math.Round(r.Damage * r.FireRate * 0.01, MidpointRounding.ToEven)).ToArray();

        // Halves round to even, so a product of exactly 50 gives 0 and fails; damage × fireRate of
        // the first gun must be above 50.
        Assert.True(perShot[0] >= 1);
        // Compared after rounding: products of 210 and 240 both hit for 2 and would fail, although
        // the second is larger.
        for (int i = 1; i < perShot.Length; i++)
            Assert.True(perShot[i] > perShot[i - 1], $"level {i + 1} hits for {perShot[i]}, level {i} for {perShot[i - 1]}");
    }

    [Fact]
    public void Statistics_stay_on_their_bars_rise_within_each_family_and_nearly_fill_them_at_the_top()
    {
        Assert.All(Records, r =>
        {
            Assert.InRange(r.Damage, 1, 200);
            Assert.InRange(r.FireRate, 1, 2090);
            Assert.InRange(r.Capacity, 1, 80);
        });
        foreach (var family in Records.GroupBy(r => r.Family))
        {
            // GroupBy keeps the catalogue order, so neighbours here are successive guns of one
            // family, even when other families lie between them.
            var line = family.ToArray();
            for (int i = 1; i < line.Length; i++)
            {
                Assert.True(line[i].Damage >= line[i - 1].Damage, $"{line[i].GunName} has less damage than {line[i - 1].GunName}");
                Assert.True(line[i].FireRate >= line[i - 1].FireRate, $"{line[i].GunName} fires slower than {line[i - 1].GunName}");
                // Capacity must rise with each gun of a family, while damage and fire rate may
                // stay level.
                Assert.True(line[i].Capacity > line[i - 1].Capacity, $"{line[i].GunName} holds no more than {line[i - 1].GunName}");
            }
        }
        var top = Records[^1];
        // 190 of 200 and 1990 of 2090 are each about 95 % of the upper limits checked above.
        Assert.True(top.Damage >= 190 && top.FireRate >= 1990, "the top gun should show nearly full damage and rate bars");
    }

    [Fact]
    public void Families_arrive_pistol_first_launcher_last_and_come_back_at_higher_tiers()
    {
        // FindIndex gives -1 for a family that has no gun. That is ruled out first, since a -1 at
        // the front would still pass as sorted.
        var firstLevel = Enum.GetValues<GunFamily>().Select(f => Records.ToList().FindIndex(r => r.Family == f)).ToArray();

        Assert.All(firstLevel, index => Assert.True(index >= 0));
        // Families must make their first appearance in the order of their enum values.
        Assert.Equal(firstLevel.Order(), firstLevel);
        Assert.Equal(GunFamily.Pistol, Records[0].Family);
        Assert.Equal(GunFamily.Launcher, Records[^1].Family);
        Assert.All(Records.GroupBy(r => r.Family), family => Assert.True(family.Count() >= 5, $"{family.Key} appears only {family.Count()} times"));
    }

    [Fact]
    public void Sound_names_follow_the_family_with_the_lower_tier_first()
    {
        foreach (var family in Records.GroupBy(r => r.Family))
        {
            string name = family.Key.ToString();
            var clips = family.Select(r => r.AudioClip).ToArray();
            Assert.All(family, r => Assert.Equal(name + "Reload", r.ReloadClip));
            Assert.All(clips, clip => Assert.Contains(clip, new[] { name + "1", name + "2" }));
            Assert.Contains(name + "1", clips);
            Assert.Contains(name + "2", clips);
            // Ordinal order puts the clip ending in 1 before the one ending in 2, so a family that
            // has moved to its second clip cannot go back: 1, 1, 2 passes and 1, 2, 1 fails.
            Assert.Equal(clips.Order(StringComparer.Ordinal), clips);
        }
    }
}
