/*
 * Runs each map design in turn, writes it under the assets folder and prints its counts. Nothing
 * here catches an exception, so a failing design ends the run with the earlier maps already
 * written.
 */
using System.Diagnostics;

namespace Ironyard.Content.Maps;

/// <summary>The "maps" command: builds the three maps into assets/meshes/MapN and assets/data/maps/MapN.json.</summary>
public static class MapGenerator
{
    public static readonly Func<MapBuilder>[] Designs = [DesertCompound.Build, Harbour.Build, RuinedTown.Build];

    public static int Run(string[] args)
    {
        string assets = Program.AssetsFolder(args);
        foreach (var design in Designs)
        {
            // The clock covers both building and writing the map.
            var clock = Stopwatch.StartNew();
            var map = design();
            map.Write(assets);
            Console.WriteLine($"{map.Data.Name} {map.Data.Title}: {map.TriangleCount} triangles in {map.Data.Meshes.Count} parts, " +
                $"{map.Data.Colliders.Count} boxes, {map.Data.Stations.Count} stations ({clock.ElapsedMilliseconds} ms)");
        }
        return 0;
    }
}
