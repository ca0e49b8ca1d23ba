/*
 * Feeds small JSON texts to the catalogue parser: one valid record, and variations of it that must
 * be refused. Values that break a rule raise InvalidDataException, while unknown or missing fields
 * and an unknown family raise a JsonException. The variations all start from the same valid text,
 * so the one change made is what causes the refusal.
 */
using Ironyard.Content.Guns;

namespace Ironyard.Content.Tests.Guns;

public class GunCatalogueParsingTests
{
    /// <summary>
    /// The price is the largest 64-bit value, which would lose digits if it passed through a
    /// double.
    /// </summary>
    private const string Valid =
        """{"gunName":"Aa1","displayName":"Aa","family":"SMG","fireRate":5,"capacity":6,"damage":7,"audioClip":"SMG1","reloadClip":"SMGReload","price":18446744073709551615}""";

    /// <summary>
    /// Swaps the value of one field, a quoted string or digits, and wraps the record in an array. A
    /// field name that Valid lacks leaves the text unchanged and therefore valid.
    /// </summary>
    private static string With(string field, string json) =>
        "[" + System.Text.RegularExpressions.Regex.Replace(Valid, $"\"{field}\":(\"[^\"]*\"|[0-9]+)", $"\"{field}\":{json}") + "]";

    [Fact]
    public void Reads_a_record_including_a_full_64_bit_price()
    {
        var record = Assert.Single(GunCatalogue.Parse("[" + Valid + "]"));

        Assert.Equal(GunFamily.SMG, record.Family);
        Assert.Equal(ulong.MaxValue, record.Price);
        Assert.Equal((5, 6, 7), (record.FireRate, record.Capacity, record.Damage));
    }

    [Theory]
    [InlineData("gunName", "\"../Evil\"")]
    [InlineData("gunName", "\"sub/dir\"")]
    [InlineData("gunName", "\"Gun.png\"")]
    [InlineData("gunName", "\"\"")]
    [InlineData("gunName", "\"Pistolé\"")]
    [InlineData("displayName", "\"Fifteen letters\"")]
    [InlineData("displayName", "\"  \"")]
    [InlineData("price", "0")]
    public void Refuses_records_that_could_not_serve_the_game(string field, string json) =>
        Assert.Throws<InvalidDataException>(() => GunCatalogue.Parse(With(field, json)));

    [Fact]
    public void Refuses_two_guns_with_one_name_and_unknown_missing_or_misspelt_fields()
    {
        // Only the display name of the second record changes, so the repeated gunName is what must
        // be refused.
        Assert.Throws<InvalidDataException>(() => GunCatalogue.Parse("[" + Valid + "," + Valid.Replace("\"Aa\"", "\"Bb\"") + "]"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GunCatalogue.Parse("[" + Valid.Replace("}", ",\"colour\":1}") + "]"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GunCatalogue.Parse("[" + Valid.Replace(",\"damage\":7", "") + "]"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GunCatalogue.Parse(With("family", "\"Crossbow\"")));
    }
}
