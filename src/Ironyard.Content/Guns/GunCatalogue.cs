/*
 * Loads the gun catalogue from JSON and checks each record before handing the list on. Load reads
 * the file and passes its text to Parse, which stops at the first bad record with an
 * InvalidDataException naming its level. A gun's level is its position in the array plus one, so
 * inserting or reordering records changes the levels of those after them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ironyard.Content.Guns;

/// <summary>Reads the gun catalogue and refuses records whose names could not serve as resource names.</summary>
public static class GunCatalogue
{
    public const int DisplayNameLimit = 14;

    /// <summary>
    /// Unknown properties and numeric enum values make deserialisation throw, so a misspelt field
    /// is reported instead of ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    public static string PathIn(string assetsFolder) => Path.Combine(assetsFolder, "data", "catalogues", "guns.json");

    public static IReadOnlyList<GunRecord> Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>The records in level order (level 1 first).</summary>
    public static IReadOnlyList<GunRecord> Parse(string json)
    {
        // Only the JSON literal null reaches this exception; an empty array passes and returns no
        // records.
        var records = JsonSerializer.Deserialize<GunRecord[]>(json, Options)
            ?? throw new InvalidDataException("the gun catalogue is empty");
        // Case is ignored because names such as Ak1 and AK1 would be the same file on a
        // case-insensitive file system.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < records.Length; i++)
        {
            var record = records[i];
            string where = $"gun level {i + 1}";
            // The name becomes a file name; only plain letters and digits may reach the file system.
            if (!IsResourceName(record.GunName))
                throw new InvalidDataException($"{where}: gunName '{record.GunName}' must be ASCII letters and digits");
            if (!seen.Add(record.GunName))
                throw new InvalidDataException($"{where}: gunName '{record.GunName}' is used twice");
            if (string.IsNullOrWhiteSpace(record.DisplayName) || record.DisplayName.Length > DisplayNameLimit)
                throw new InvalidDataException($"{where}: displayName must be 1 to {DisplayNameLimit} characters");
            if (record.Price == 0)
                throw new InvalidDataException($"{where}: price must be above 0");
        }
        return records;
    }

    /// <summary>
    /// The length test is needed because All is true for an empty string.
    /// </summary>
    public static bool IsResourceName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c));
}
