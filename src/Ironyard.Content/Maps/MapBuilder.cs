using System.Numerics;
using System.Text.Json;
using Ironyard.Content.Imaging;
using Ironyard.Content.Modeling;
using Ironyard.Engine.Resources;
using Ironyard.Game.Scenes.Maps;

namespace Ironyard.Content.Maps;

/// <summary>
/// Puts one map together: its meshes (split into parts that fit 16-bit indices), its ground and cover
/// boxes, and its route. Things are placed only where they leave the route's corridor, the fighting
/// positions and the lines of fire clear, so every level built on the map plays in the open.
/// </summary>
public sealed class MapBuilder
{
    private const int PartVertexLimit = 60000;

    private readonly List<MeshBuilder> parts = new();
    private readonly List<(Footprint Area, float Height)> obstacles = new();
    private readonly List<(Vector2 A, Vector2 B, float Radius, bool Soft)> reserved = new();
    private readonly Dictionary<MapEnemySpot, (Vector2, Vector2, float, bool)> lines = new();
    private readonly Random random;
    private readonly int seed;

    public MapBuilder(string name, string title, int seed)
    {
        this.seed = seed;
        random = new Random(seed);
        Data = new MapData { Name = name, Title = title };
        parts.Add(new MeshBuilder(seed));
    }

    public MapData Data { get; }

    /// <summary>Where enemies may stand (inside the flat play area and on dry land, say).</summary>
    public Func<Vector2, bool> Walkable { get; set; } = _ => true;

    /// <summary>Ground height under a point (the play area is flat at 0; hills rise beyond it).</summary>
    public Func<float, float, float> GroundHeight { get; set; } = (_, _) => 0f;

    /// <summary>The mesh part to draw into; a new part starts when the current one is nearly full.</summary>
    public MeshBuilder Mesh
    {
        get
        {
            if (parts[^1].VertexCount > PartVertexLimit - 4000) parts.Add(new MeshBuilder(seed + parts.Count));
            return parts[^1];
        }
    }

    public float Range(float min, float max) => min + (max - min) * random.NextSingle();
    public int Pick(int count) => random.Next(count);

    public void AddBox(string name, string kind, Vector3 bottomCenter, Vector3 size, float yaw) => Data.Colliders.Add(new MapBox
    {
        Name = name,
        Kind = kind,
        Center = [bottomCenter.X, bottomCenter.Y + size.Y / 2f, bottomCenter.Z],
        Size = [size.X, size.Y, size.Z],
        Yaw = yaw,
    });

    /// <summary>
    /// Keeps things off a strip of ground. Corridors and spots are kept clear of everything; a soft strip
    /// (a line of fire) is kept clear of scenery but not of the cover planned for the enemies themselves.
    /// </summary>
    public void Reserve(Vector2 a, Vector2 b, float radius, bool soft = false) => reserved.Add((a, b, radius, soft));

    public bool IsOpen(Footprint area, bool overLinesOfFire = false, bool mayTouch = false)
    {
        foreach (var (other, _) in obstacles)
            if ((mayTouch ? other.Grown(-0.05f) : other.Grown(0.25f)).Overlaps(area)) return false;
        foreach (var (a, b, r, soft) in reserved)
            if (!(soft && overLinesOfFire) && area.DistanceTo(a, b) < r) return false;
        return true;
    }

    /// <summary>Whether a point is free to stand on: walkable and not inside anything solid.</summary>
    public bool IsStandable(Vector2 p, float clearance = 0.6f)
    {
        if (!Walkable(p)) return false;
        foreach (var (area, _) in obstacles)
            if (area.Grown(clearance).Contains(p)) return false;
        return true;
    }

    public static Footprint AreaOf(Prop prop, Vector3 position, float yaw) =>
        new(Plane.Flat(position), new Vector2(prop.Width / 2f, prop.Depth / 2f), yaw);

    /// <summary>
    /// Places a prop if its ground is open; returns whether it was placed. <paramref name="mayTouch"/> lets it
    /// stand flush against its neighbours (runs of wall).
    /// </summary>
    public bool TryPlace(Prop prop, Vector3 position, float yaw, bool overLinesOfFire = false, bool mayTouch = false)
    {
        var area = AreaOf(prop, position, yaw);
        if (prop.Solid && !IsOpen(area, overLinesOfFire, mayTouch)) return false;
        if (!prop.Solid)
        {
            foreach (var (a, b, r, soft) in reserved)
                if (!(soft && overLinesOfFire) && area.DistanceTo(a, b) < r) return false;
        }
        Place(prop, position, yaw);
        return true;
    }

    /// <summary>Places a prop where the design says, whatever is there.</summary>
    public void Place(Prop prop, Vector3 position, float yaw)
    {
        var m = Mesh;
        using (m.At(position, yaw)) prop.Draw(m);
        if (!prop.Solid) return;
        obstacles.Add((AreaOf(prop, position, yaw), prop.Height));
        AddBox(prop.Kind + Data.Colliders.Count, MapBox.Cover, position, new Vector3(prop.Width, prop.Height, prop.Depth), yaw);
    }

    /// <summary>Tries a prop at random spots inside a rectangle until <paramref name="count"/> are placed or the tries run out.</summary>
    public int Scatter(Func<Prop> make, int count, Vector2 min, Vector2 max, Func<Vector2, bool>? where = null, int tries = 40)
    {
        int placed = 0;
        for (int t = 0; t < count * tries && placed < count; t++)
        {
            var p = new Vector2(Range(min.X, max.X), Range(min.Y, max.Y));
            if (where != null && !where(p)) continue;
            var prop = make();
            float yaw = Range(0f, 360f);
            if (TryPlace(prop, new Vector3(p.X, LowestUnder(AreaOf(prop, new Vector3(p.X, 0, p.Y), yaw)), p.Y), yaw)) placed++;
        }
        return placed;
    }

    /// <summary>The lowest ground under a footprint, a little sunk, so things on slopes never float.</summary>
    public float LowestUnder(Footprint area)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        area.Corners(c);
        float low = GroundHeight(area.Center.X, area.Center.Y);
        foreach (var p in c) low = MathF.Min(low, GroundHeight(p.X, p.Y));
        return low < -0.01f || low > 0.01f ? low - 0.3f : low;
    }

    /// <summary>
    /// Lays out the route: the fighting positions in walking order (a loop), with bend points between them.
    /// Walk points are spaced at most <paramref name="spacing"/> apart; every stand faces the way it is reached.
    /// </summary>
    public void SetRoute(IReadOnlyList<(Vector2 Stand, Vector2[] Bends)> route, float spacing = 6f)
    {
        int n = route.Count;
        var walks = new List<Vector2>[n];
        for (int s = 0; s < n; s++)
        {
            var corners = new List<Vector2> { route[s].Stand };
            corners.AddRange(route[s].Bends);
            corners.Add(route[(s + 1) % n].Stand);
            var walk = new List<Vector2>();
            for (int c = 0; c + 1 < corners.Count; c++)
            {
                Vector2 a = corners[c], b = corners[c + 1];
                int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / spacing));
                for (int k = 1; k <= pieces; k++)
                {
                    if (c + 1 == corners.Count - 1 && k == pieces) break; // the next stand itself
                    walk.Add(Vector2.Lerp(a, b, k / (float)pieces));
                }
                Reserve(a, b, 2.4f);
            }
            walks[s] = walk;
        }
        for (int s = 0; s < n; s++)
        {
            var prev = walks[(s - 1 + n) % n];
            Vector2 from = prev.Count > 0 ? prev[^1] : route[(s - 1 + n) % n].Stand;
            float yaw = Plane.YawOf(Vector2.Normalize(route[s].Stand - from));
            var stand = route[s].Stand;
            Data.Stations.Add(new MapStation
            {
                Stand = new MapSpot { Position = At(stand), Yaw = yaw },
                Walk = walks[s].Select(At).ToList(),
            });
            Reserve(stand, stand, 3.5f);
            // An open field ahead of every fighting position, so the fight is not played against a wall; the
            // enemies' own cover may still stand in it.
            Vector2 ahead = Plane.Facing(yaw);
            Reserve(stand + ahead * 3f, stand + ahead * 13f, 4f, soft: true);
        }
    }

    private float[] At(Vector2 p) => [p.X, GroundHeight(p.X, p.Y), p.Y];

    /// <summary>
    /// The ground in front of each fighting position: where enemies stand and duck, where helicopters come
    /// from, launcher spots, and a hostage spot beside the player. Spots are chosen first for every station
    /// and their lines of fire reserved, then the cover goes in.
    /// </summary>
    public void PlanArenas(ArenaStyle style)
    {
        var plans = new List<(MapStation Station, Vector2 Stand, Vector2 Forward)>();
        foreach (var station in Data.Stations)
        {
            Vector2 stand = new(station.Stand.Position[0], station.Stand.Position[2]);
            Vector2 f = Plane.Facing(station.Stand.Yaw);
            plans.Add((station, stand, f));
            PlanGround(station, stand, f, style);
            PlanLaunchers(station, stand, f);
            PlanAir(station, stand, f);
            Vector2 right = new(f.Y, -f.X);
            Vector2 h = stand + right * 2.4f + f * 1.2f;
            station.Hostage = new MapSpot { Position = At(h), Yaw = station.Stand.Yaw + 160f };
            Reserve(h, h, 1.3f);
        }
        foreach (var (station, stand, _) in plans)
        {
            foreach (var e in station.Enemies)
            {
                Vector2 start = Flat(e.Start), hide = Flat(e.Hide);
                Vector2 u = Vector2.Normalize(start - stand);
                float yaw = Plane.YawOf(u);
                var low = style.LowCover(this);
                TryPlace(low, new Vector3(start.X - u.X * 1.1f, 0, start.Y - u.Y * 1.1f), yaw, overLinesOfFire: true);
                // Tall cover keeps out of the open field and everyone else's line of fire, or it would hide
                // the fight behind it; only its own enemy's line may pass beside it.
                var tall = style.TallCover(this);
                var own = lines[e];
                reserved.Remove(own);
                TryPlace(tall, new Vector3(hide.X - u.X * 1.3f, 0, hide.Y - u.Y * 1.3f), yaw);
                reserved.Add(own);
            }
            foreach (var l in station.Launchers)
            {
                Vector2 p = Flat(l.Position);
                Vector2 u = Vector2.Normalize(p - stand);
                TryPlace(Props.Sandbags(2.4f, style.Bags), new Vector3(p.X - u.X * 1.4f, 0, p.Y - u.Y * 1.4f), Plane.YawOf(u), overLinesOfFire: true);
            }
        }
    }

    private void PlanGround(MapStation station, Vector2 stand, Vector2 f, ArenaStyle style)
    {
        for (int tries = 0; tries < 400 && station.Enemies.Count < style.GroundSpots; tries++)
        {
            float angle = Range(-style.Spread, style.Spread) * MathF.PI / 180f;
            float dist = Range(style.Near, style.Far);
            Vector2 u = Rotate(f, angle);
            Vector2 start = stand + u * dist;
            if (!IsStandable(start, 1.0f) || NearRoute(start, 2.2f) || station.Enemies.Any(e => Vector2.Distance(Flat(e.Start), start) < 3.4f)) continue;
            if (!LineClear(stand + u * 2f, start - u * 2.4f)) continue;
            Vector2 side = new Vector2(u.Y, -u.X) * (Pick(2) == 0 ? 1f : -1f);
            Vector2 hide = start + side * 1.9f - u * 0.3f;
            if (!IsStandable(hide, 0.8f) || NearRoute(hide, 1.6f)) continue;
            Vector2 spawn = start + u * 5f + side * Range(-1.5f, 1.5f);
            if (!IsStandable(spawn, 0.8f)) spawn = start + u * 2.5f;
            if (!IsStandable(spawn, 0.8f)) spawn = start;
            station.Enemies.Add(new MapEnemySpot { Start = At(start), Hide = At(hide), Spawn = At(spawn) });
            Reserve(stand + u * 3.6f, start - u * 2.7f, 0.9f, soft: true);
            lines[station.Enemies[^1]] = reserved[^1];
            // Nobody's cover may land on where this enemy stands, walks or ducks.
            Reserve(spawn, start, 0.5f);
            Reserve(start, hide, 0.5f);
        }
    }

    private void PlanLaunchers(MapStation station, Vector2 stand, Vector2 f)
    {
        // The search widens as it fails, so a crowded position still gets its two spots.
        for (int tries = 0; tries < 800 && station.Launchers.Count < 2; tries++)
        {
            float widen = tries / 800f;
            // One spot to each side first; late in the search either side will do.
            float sign = widen > 0.6f ? (Pick(2) == 0 ? -1f : 1f) : station.Launchers.Count == 0 ? -1f : 1f;
            Vector2 u = Rotate(f, sign * Range(8f, 38f + 20f * widen) * MathF.PI / 180f);
            Vector2 p = stand + u * Range(22f - 10f * widen, 30f);
            if (!IsStandable(p, 1.6f) || NearRoute(p, 2.5f) || station.Enemies.Any(e => Vector2.Distance(Flat(e.Start), p) < 3.5f)) continue;
            if (!LineClear(stand + u * 2f, p - u * 2.6f)) continue;
            station.Launchers.Add(new MapSpot { Position = At(p), Yaw = Plane.YawOf(-u) });
            Reserve(stand + u * 3.6f, p - u * 3f, 0.9f, soft: true);
            Reserve(p, p, 1.2f);
        }
    }

    private void PlanAir(MapStation station, Vector2 stand, Vector2 f)
    {
        foreach (float deg in new[] { -28f, 4f, 30f })
        {
            Vector2 u = Rotate(f, (deg + Range(-6f, 6f)) * MathF.PI / 180f);
            Vector2 hover = stand + u * Range(17f, 24f);
            Vector2 pad = stand + Rotate(f, deg * 1.6f * MathF.PI / 180f) * 46f;
            for (int k = 0; k < 8 && !Walkable(pad); k++) pad = Vector2.Lerp(pad, hover, 0.25f);
            Vector2 lateral = new Vector2(u.Y, -u.X) * (deg < 0 ? -7f : 7f);
            Vector2 mid = Vector2.Lerp(pad, hover, 0.55f) + lateral;
            station.Air.Add(new MapAirLane { Pad = At(pad), Way = [At(mid), At(hover)] });
        }
    }

    /// <summary>Whether nothing solid stands near the line between two points.</summary>
    public bool LineClear(Vector2 a, Vector2 b)
    {
        foreach (var (area, _) in obstacles)
            if (area.DistanceTo(a, b) < 0.4f) return false;
        return true;
    }

    /// <summary>How far a point is from the route's path (for trodden tracks on the ground).</summary>
    public float RouteDistance(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var station in Data.Stations)
        {
            Vector2 prev = Flat(station.Stand.Position);
            foreach (var w in station.Walk.Select(Flat).Append(NextStand(station)))
            {
                best = MathF.Min(best, Plane.PointSegmentDistance(p, prev, w));
                prev = w;
            }
        }
        return best;
    }

    private bool NearRoute(Vector2 p, float distance)
    {
        foreach (var station in Data.Stations)
        {
            Vector2 prev = Flat(station.Stand.Position);
            foreach (var w in station.Walk.Select(Flat).Append(NextStand(station)))
            {
                if (Plane.PointSegmentDistance(p, prev, w) < distance) return true;
                prev = w;
            }
        }
        return false;
    }

    private Vector2 NextStand(MapStation station)
    {
        int i = Data.Stations.IndexOf(station);
        return Flat(Data.Stations[(i + 1) % Data.Stations.Count].Stand.Position);
    }

    private static Vector2 Flat(float[] p) => new(p[0], p[2]);

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        // Positive angles turn clockwise seen from above, as yaw does.
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    /// <summary>Writes the meshes to assets/meshes/Name/PartK.mesh and the description to assets/data/maps/Name.json.</summary>
    public void Write(string assets)
    {
        string meshFolder = Path.Combine(assets, "meshes", Data.Name);
        if (Directory.Exists(meshFolder))
            foreach (var old in Directory.GetFiles(meshFolder, "*" + MeshFile.Extension)) File.Delete(old);
        Directory.CreateDirectory(meshFolder);
        Data.Meshes.Clear();
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].VertexCount == 0) continue;
            string name = "Part" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using (var f = File.Create(Path.Combine(meshFolder, name + MeshFile.Extension))) MeshFile.Write(f, parts[i].ToData());
            Data.Meshes.Add("Meshes/" + Data.Name + "/" + name);
        }
        string dataFolder = Path.Combine(assets, "data", "maps");
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, Data.Name + ".json"), JsonSerializer.Serialize(Data, MapJson.Options));
    }

    public int TriangleCount => parts.Sum(p => p.TriangleCount);
}

/// <summary>How a map dresses its fighting grounds.</summary>
public sealed class ArenaStyle
{
    public int GroundSpots { get; init; } = 8;
    public float Spread { get; init; } = 38f;
    public float Near { get; init; } = 11f;
    public float Far { get; init; } = 25f;
    public Rgba Bags { get; init; } = Rgba.FromHex("#b59a6a");
    public required Func<MapBuilder, Prop> LowCover { get; init; }
    public required Func<MapBuilder, Prop> TallCover { get; init; }
}

public static class MapJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
}
