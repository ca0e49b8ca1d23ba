/*
 * Serializes the level and wave arrays from LevelCatalogueDesign into two catalogue files, then
 * takes the levels in order, loads the map each one names and writes the layout that
 * CreateAllItems builds from the two. Map files are read one at a time inside the loop, so a
 * missing one throws after the catalogues and any earlier layouts are already on disk.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Game.Scenes.Maps;

namespace Ironyard.Content.Levels;

/// <summary>
/// The "levels" command: writes the level and wave catalogues from the design, then builds every level's
/// layout on its map (run "maps" first) into assets/data/levels/N.json.
/// </summary>
public static class LevelGenerator
{
    /// <summary>
    /// IncludeFields makes the serializer write public fields as well as properties; null members
    /// are left out of the files.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static int Run(string[] args)
    {
        string assets = Program.AssetsFolder(args);
        var (levels, waves) = LevelCatalogueDesign.Build();
        string catalogues = Path.Combine(assets, "data", "catalogues");
        File.WriteAllText(Path.Combine(catalogues, "levels.json"), JsonSerializer.Serialize(levels, Json));
        File.WriteAllText(Path.Combine(catalogues, "waves.json"), JsonSerializer.Serialize(waves, Json));
        Console.WriteLine($"{levels.Length} levels, {waves.Length} distinct waves");

        string folder = Path.Combine(assets, "data", "levels");
        Directory.CreateDirectory(folder);
        var maps = new Dictionary<int, MapData>();
        for (int n = 1; n <= levels.Length; n++)
        {
            var record = levels[n - 1];
            // Levels on the same map share one MapData instance, so a change made to it while
            // building one level would be seen by the next.
            if (!maps.TryGetValue(record.MapId, out var map))
            {
                string file = Path.Combine(assets, "data", "maps", "Map" + record.MapId.ToString(CultureInfo.InvariantCulture) + ".json");
                map = JsonSerializer.Deserialize<MapData>(File.ReadAllText(file))!;
                maps[record.MapId] = map;
            }
            // Level numbers start at 1 and arrays at 0, so level 1 pairs levels[0] with All[0];
            // both must keep the same order.
            var layout = CreateAllItems.Build(n, record, map, LevelCatalogueDesign.All[n - 1].Start);
            if (record.hostages is { Length: > 0 } hostages)
                Console.WriteLine($"level {n} hostages: " + string.Join("    ", hostages.Select(h => string.Join(",", h.waveIndices))));
            File.WriteAllText(Path.Combine(folder, n.ToString(CultureInfo.InvariantCulture) + ".json"), JsonSerializer.Serialize(layout, Json));
        }
        Console.WriteLine($"{levels.Length} layouts in {folder}");
        return 0;
    }
}
