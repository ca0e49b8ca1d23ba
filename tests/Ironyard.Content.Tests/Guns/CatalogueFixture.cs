/*
 * Finds the assets folder, reads the catalogue's text and parses it, keeping all three so that
 * tests can check the raw JSON as well as the records.
 */
using Ironyard.Content.Guns;

namespace Ironyard.Content.Tests.Guns;

/// <summary>The committed catalogue, read once per test class.</summary>
public sealed class CatalogueFixture
{
    public CatalogueFixture()
    {
        Assets = Program.AssetsFolder([]);
        Json = File.ReadAllText(GunCatalogue.PathIn(Assets));
        Records = GunCatalogue.Parse(Json);
    }

    public string Assets { get; }
    public string Json { get; }
    public IReadOnlyList<GunRecord> Records { get; }
}
