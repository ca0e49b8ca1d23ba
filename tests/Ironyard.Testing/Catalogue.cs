using System.Text.Json;

namespace Ironyard.Testing;

/// <summary>The committed level catalogue, read from the same data file the game reads.</summary>
public static class Catalogue
{
    private static readonly Lazy<JsonElement> levels = new(() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsFolder(), "data", "catalogues", "levels.json"))).RootElement.Clone());

    /// <summary>The number of ordinary levels (the training level, the last record, not counted).</summary>
    public static int OrdinaryLevels => levels.Value.GetArrayLength() - 1;

    /// <summary>The weakest gun level a level is meant to be played with.</summary>
    public static int MinimumGun(int level) => levels.Value[level - 1].GetProperty("MinimumGun").GetInt32();

    public static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "data");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }
}
