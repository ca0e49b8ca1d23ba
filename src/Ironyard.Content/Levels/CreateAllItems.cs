using System.Globalization;
using Ironyard.Content.Maps;
using Ironyard.Game.Level;
using Ironyard.Game.Scenes.Maps;
using static Ironyard.Game.Level.LevelDescription;

namespace Ironyard.Content.Levels;

/// <summary>
/// Builds a level's layout from its record on its map: the player's stages walk the map's route from a
/// fighting position chosen per level, and each wave's spawn points stand on the ground in front of the
/// position it is fought from (soldiers with where they fight and where they duck, helicopters with their
/// flight, launchers on their spots). A designer may then move the generated points by hand.
/// </summary>
public static class CreateAllItems
{
    /// <summary>
    /// The layout of level <paramref name="LevelNumber"/>, starting from fighting position
    /// <paramref name="startStation"/> of the map's route, or by default from one chosen by the level number
    /// so that levels sharing a map start at different places on its loop.
    /// </summary>
    public static LayoutNode Build(int LevelNumber, LevelData record, MapData map, int? startStation = null)
    {
        int waves = record.allEnemyData.Length;
        int stations = map.Stations.Count;
        if (stations < 2) throw new InvalidOperationException($"{map.Name} has {stations} fighting positions; a route needs two or more");
        int first = (startStation ?? LevelNumber * 3) % stations;
        MapStation At(int wave) => map.Stations[(first + wave) % stations];

        var root = new LayoutNode(LevelNumber.ToString(CultureInfo.InvariantCulture));
        var points = root.Add(new LayoutNode(LayoutNode.PlayerPoints));
        int stages = Math.Max(waves - 1, 1);
        for (int k = 0; k < stages; k++)
        {
            var stage = points.Add(new LayoutNode("Step" + (k + 1).ToString(CultureInfo.InvariantCulture)));
            var from = At(k);
            var to = At(k + 1);
            if (k == 0) stage.Add(Point("PlayerSpawn", from.Stand.Position, from.Stand.Yaw));
            float[] previous = from.Stand.Position;
            foreach (var w in from.Walk)
            {
                stage.Add(Point("Point" + (stage.Children.Count + 1).ToString(CultureInfo.InvariantCulture), w, YawFrom(previous, w)));
                previous = w;
            }
            stage.Add(Point("Point" + (stage.Children.Count + 1).ToString(CultureInfo.InvariantCulture), to.Stand.Position, to.Stand.Yaw));
        }

        var allWaves = root.Add(new LayoutNode(LayoutNode.Waves));
        for (int k = 0; k < waves; k++)
        {
            var station = At(k);
            var eye = MapSight.Eye(station.Stand.Position);
            bool InSight(System.Numerics.Vector3 p) => MapSight.Clear(map, eye, p);
            var wave = allWaves.Add(new LayoutNode("Wave" + (k + 1).ToString(CultureInfo.InvariantCulture)));
            int ground = 0, air = 0, launchers = 0;
            foreach (var enemy in record.allEnemyData[k].enemyTypeInWave)
            {
                string name = enemy.Name;
                if (enemy.enemyType == EnemyType.D)
                {
                    var lane = Take(station.Air, ref air, map, k, "air lanes",
                        l => InSight(new(l.Way[^1][0], l.Pad[1] + MapSight.HoverHeight, l.Way[^1][2])));
                    var spawn = wave.Add(Point(name, lane.Pad, YawFrom(lane.Pad, lane.Way[0])));
                    for (int i = 0; i < lane.Way.Count; i++)
                        spawn.Add(Point("Way" + (i + 1).ToString(CultureInfo.InvariantCulture), lane.Way[i], 0f));
                }
                else if (enemy.enemyType == EnemyType.M)
                {
                    var spot = Take(station.Launchers, ref launchers, map, k, "launcher spots", l => InSight(MapSight.Above(l.Position, MapSight.RackHeight)));
                    var spawn = wave.Add(Point(name, spot.Position, spot.Yaw));
                    spawn.Add(Point("Start", spot.Position, spot.Yaw));
                }
                else
                {
                    var spot = Take(station.Enemies, ref ground, map, k, "ground spots",
                        e => MapSight.FightingSpots(enemy.enemyAnimation, station.Stand.Position, e.Start, e.Hide).All(InSight));
                    float facing = YawFrom(spot.Start, station.Stand.Position);
                    var spawn = wave.Add(Point(name, spot.Spawn, facing));
                    spawn.Add(Point("Start", spot.Start, facing));
                    spawn.Add(Point("End", spot.Hide, facing));
                }
            }
        }

        var hostageSpots = root.Add(new LayoutNode(LayoutNode.HostageSpots));
        var path = points.Children.SelectMany(stage => stage.Children).Select(p => new System.Numerics.Vector2(p.Position[0], p.Position[2])).ToList();
        foreach (var escort in record.hostages ?? [])
        {
            var (position, yaw) = HostageSpot(map, At(escort.waveIndices[0]), path);
            hostageSpots.Add(Point("Hostage" + (hostageSpots.Children.Count + 1).ToString(CultureInfo.InvariantCulture), position, yaw));
        }
        return root;
    }

    /// <summary>How far a kneeling hostage keeps from the player's walking path.</summary>
    public const float HostageClearance = 1.5f;

    /// <summary>
    /// The hostage's spot at a fighting position: the map's, unless the player's path runs through it (the
    /// player would walk through the hostage); then the nearest spot to the left of the player, ahead, that
    /// the path and the cover leave free.
    /// </summary>
    private static (float[] Position, float Yaw) HostageSpot(MapData map, MapStation station, List<System.Numerics.Vector2> path)
    {
        var spot = station.Hostage;
        if (ClearOfPath(spot.Position, path)) return (spot.Position, spot.Yaw);
        var stand = new System.Numerics.Vector2(station.Stand.Position[0], station.Stand.Position[2]);
        var forward = Plane.Facing(station.Stand.Yaw);
        var right = new System.Numerics.Vector2(forward.Y, -forward.X);
        foreach (var (side, ahead) in new[] { (-2.2f, 4f), (-3f, 3f), (-3.2f, 1.6f), (-2.2f, 6f), (-4f, 4.5f) })
        {
            var p = stand + right * side + forward * ahead;
            float[] at = [p.X, station.Stand.Position[1], p.Y];
            if (ClearOfPath(at, path) && !MapSight.InCover(map, MapSight.Above(at, 0.1f), 0.5f)) return (at, spot.Yaw);
        }
        return (spot.Position, spot.Yaw);
    }

    private static bool ClearOfPath(float[] spot, List<System.Numerics.Vector2> path)
    {
        var p = new System.Numerics.Vector2(spot[0], spot[2]);
        for (int i = 0; i < path.Count; i++)
        {
            if (System.Numerics.Vector2.Distance(p, path[i]) < HostageClearance) return false;
            if (i > 0 && Plane.PointSegmentDistance(p, path[i - 1], path[i]) < HostageClearance) return false;
        }
        return true;
    }

    /// <summary>The next spot of the position that the player can see from where the wave is fought (a spot
    /// the map put behind a wall is passed over).</summary>
    private static T Take<T>(List<T> spots, ref int used, MapData map, int wave, string what, Func<T, bool> inSight)
    {
        while (used < spots.Count && !inSight(spots[used])) used++;
        if (used >= spots.Count)
            throw new InvalidOperationException($"{map.Name}: wave {wave + 1} needs more {what} in sight than its fighting position has ({spots.Count})");
        return spots[used++];
    }

    private static LayoutNode Point(string name, float[] p, float yaw) => new(name, p[0], p[1], p[2], yaw);

    private static float YawFrom(float[] from, float[] to)
    {
        float dx = to[0] - from[0], dz = to[2] - from[2];
        return dx * dx + dz * dz < 1e-8f ? 0f : Plane.YawOf(new System.Numerics.Vector2(dx, dz));
    }
}
