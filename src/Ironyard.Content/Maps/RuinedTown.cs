/*
 * Builds the town by filling one MapBuilder and returning it for the caller to write. Light and
 * ground come first, then the route, the fixed blocks and the arenas, and only then the scattered
 * props, which take the room that is left. Ruins, scrap and trees beyond the playable square come
 * last as a backdrop. Random choices come from the seeded map and from the mesh builder handed to
 * each prop, so adding or reordering a random draw can change what is placed after it.
 */
using System.Numerics;
using Ironyard.Content.Imaging;
using Ironyard.Content.Modeling;

namespace Ironyard.Content.Maps;

/// <summary>Map 3: a shelled town at dusk: broken blocks along two crossing streets, rubble, burnt cars and barricades.</summary>
public static class RuinedTown
{
    private static readonly Rgba Road = Rgba.FromHex("#5c5b60");
    private static readonly Rgba Pavement = Rgba.FromHex("#8a8378");
    private static readonly Rgba Dirt = Rgba.FromHex("#8c7a62");
    private static readonly Rgba Brick = Rgba.FromHex("#9a5a44");
    private static readonly Rgba Plaster = Rgba.FromHex("#c8b9a0");
    private static readonly Rgba Stone = Rgba.FromHex("#8f877c");
    private static readonly Rgba Dark = Rgba.FromHex("#2a2526");
    private static readonly Rgba Bag = Rgba.FromHex("#8a7a5a");

    public static MapBuilder Build()
    {
        var map = new MapBuilder("Map3", "ASH STREET", seed: 303);
        var d = map.Data;
        d.Sky = "#d99a6c";
        d.FogColor = "#b58a78";
        d.FogStart = 40f;
        d.FogEnd = 180f;
        d.SunDirection = [0.75f, -0.45f, -0.5f];
        d.SunColor = "#ffc58a";
        d.Ambient = "#5a4a52";

        // One street is centred on x = 4 and one on z = -6, each 12 wide. The third test is a
        // diagonal band around x + z = 52: the point (30, 22) lies on its middle line.
        bool IsRoad(float x, float z) => MathF.Abs(x - 4f) < 6f || MathF.Abs(z + 6f) < 6f || MathF.Abs(x + z - 52f) < 5f;
        var land = new Landscape
        {
            HillHeight = 18f,
            HillScale = 30f,
            Color = (c, n) =>
            {
                // Height is tested first, so ground above 3 gets hill colours even where a
                // street's line would cross it.
                if (c.Y > 3f) return Rgba.Lerp(Rgba.FromHex("#6a5a4a"), Rgba.FromHex("#5a4d44"), n);
                if (IsRoad(c.X, c.Z)) return Rgba.Lerp(Road, Road.Darker(0.15f), n);
                // Streets end 6 from their middle and this reaches 9, leaving a strip of pavement
                // 3 wide on each side. The diagonal road has none and borders directly on dirt.
                bool nearRoad = MathF.Abs(c.X - 4f) < 9f || MathF.Abs(c.Z + 6f) < 9f;
                return Rgba.Lerp(nearRoad ? Pavement : Dirt, (nearRoad ? Pavement : Dirt).Darker(0.15f), n);
            },
        };
        land.Build(map, 33);
        // Map points are Vector2 values whose Y holds the world's z.
        map.Walkable = p => MathF.Abs(p.X) < 66f && MathF.Abs(p.Y) < 66f;

        // Lane marks down the middle of both streets.
        for (float t = -64f; t < 64f; t += 5f)
        {
            // Marks within 7 of the other street's middle are left out to keep the crossing clear.
            // Here t = -14 is drawn, -9 to 1 are skipped, and 6 is drawn again.
            if (MathF.Abs(t + 6f) > 7f) map.Mesh.Box(new Vector3(4f, 0f, t), new Vector3(0.25f, 0.02f, 2.2f), Rgba.FromHex("#d8cf9a"));
            if (MathF.Abs(t - 4f) > 7f) map.Mesh.Box(new Vector3(t, 0f, -6f), new Vector3(2.2f, 0.02f, 0.25f), Rgba.FromHex("#d8cf9a"));
        }

        // Each entry is a point and a list of further points, often empty. The first two points
        // lie on the middle of the x = 4 street, the third and last on the z = -6 street, so
        // moving a street means moving these too.
        map.SetRoute(
        [
            (new Vector2(4, -58), []),
            (new Vector2(4, -30), []),
            (new Vector2(-20, -6), [new Vector2(-44, -12)]),
            (new Vector2(-40, 16), []),
            (new Vector2(-14, 30), []),
            (new Vector2(16, 36), []),
            (new Vector2(34, 12), []),
            (new Vector2(30, -6), [new Vector2(26, -44), new Vector2(14, -62)]),
        ]);

        // Blocks along the streets, many with their upper floors gone.
        foreach (var (x, z, w, dd, yaw) in new[]
        {
            (-12f, -26f, 12f, 10f, 0f), (20f, -26f, 10f, 12f, 0f), (-30f, 12f, 14f, 10f, 0f), (22f, 16f, 10f, 10f, 0f),
            (-8f, 16f, 9f, 9f, 0f), (-34f, -30f, 12f, 12f, 0f), (40f, -34f, 10f, 14f, 0f), (-50f, 38f, 12f, 10f, 0f),
            (44f, 40f, 12f, 12f, 0f), (-12f, 48f, 14f, 9f, 0f), (18f, 56f, 10f, 9f, 0f), (-54f, -50f, 10f, 10f, 0f),
        })
        {
            // This is the height before the damage; Ruin then lowers the solid part of the block.
            float h = map.Range(6f, 12f);
            map.TryPlace(Ruin(w, dd, h, map.Pick(2) == 0 ? Brick : Plaster, map), new Vector3(x, 0, z), yaw);
        }

        // The callbacks choose a new prop at each call. Low cover is 0.9 to 1.0 high by
        // declaration and tall cover 1.5 to 2.4, though a broken wall's pieces can come out lower.
        map.PlanArenas(new ArenaStyle
        {
            Bags = Bag,
            LowCover = m => m.Pick(3) switch
            {
                0 => Props.Sandbags(2.4f, Bag),
                1 => Props.Barrier(2.4f, Stone),
                _ => Props.Rubble(Stone, Brick),
            },
            TallCover = m => m.Pick(3) switch
            {
                0 => Props.Car(Rgba.FromHex("#6a7f8a"), Rgba.FromHex("#3a4a52"), burnt: true),
                1 => Props.Wall(2.8f, 2.4f, Brick, broken: true),
                _ => Props.Wall(2.8f, 2.4f, Plaster, broken: true),
            },
        });

        var min = new Vector2(-64, -64);
        var max = new Vector2(64, 64);
        // More broken blocks wherever the streets and the fights leave room.
        map.Scatter(() => Ruin(map.Range(7f, 11f), map.Range(7f, 10f), map.Range(5f, 11f), map.Pick(2) == 0 ? Brick : Plaster, map), 16, min, max,
            p => !IsRoad(p.X, p.Y));
        // From here to the barrels no predicate is passed, so the road test does not keep these
        // props off the streets.
        map.Scatter(() => Props.Rubble(Stone, map.Pick(2) == 0 ? Brick : Plaster), 36, min, max);
        // Pick(3) gives 0, 1 or 2, so two of the three outcomes make a burnt car.
        map.Scatter(() => Props.Car(Rgba.FromHex("#7a3a30"), Rgba.FromHex("#3a4a52"), burnt: map.Pick(3) > 0), 10, min, max);
        map.Scatter(() => Props.Lamp(Dark, Rgba.FromHex("#ffcf8a")), 12, min, max);
        map.Scatter(() => DeadTree(map), 14, min, max);
        map.Scatter(() => Props.Wall(map.Range(3f, 6f), map.Range(1.5f, 3f), map.Pick(2) == 0 ? Brick : Plaster, broken: true), 14, min, max);
        map.Scatter(() => Props.Barrels(Rgba.FromHex("#4a5a3a"), Rgba.FromHex("#6a3a2a")), 8, min, max);
        var far = new Vector2(-130, -130);
        var farMax = new Vector2(130, 130);
        // One axis beyond 74 is enough: (80, 0) passes and (70, 70) does not. The limit lies 8
        // past the walkable edge at 66, so the backdrop stays clear of the playable square.
        bool Outside(Vector2 p) => MathF.Abs(p.X) > 74f || MathF.Abs(p.Y) > 74f;
        map.Scatter(() => Ruin(map.Range(8f, 14f), map.Range(8f, 14f), map.Range(6f, 16f), map.Pick(2) == 0 ? Brick : Plaster, map), 40, far, farMax, Outside);
        map.Scatter(() => DeadTree(map), 30, far, farMax, Outside);
        return map;
    }

    /// <summary>A block of flats with its top broken into jagged stubs and dark empty windows.</summary>
    private static Prop Ruin(float width, float depth, float height, Rgba wall, MapBuilder map)
    {
        // The cut is drawn when the prop is made, whereas the stubs are drawn from the mesh
        // builder when Draw runs. For height 10 the intact part ends between 5.5 and 8, and the
        // stubs stay within the remainder.
        float cut = height * map.Range(0.55f, 0.8f);
        return new Prop("ruin", width, depth, height, m =>
        {
            var window = Rgba.FromHex("#1f1a1a");
            Props.Building(width, depth, cut, wall, wall.Darker(0.25f), window).Draw(m);
            // Stubs of the lost floors, standing along the edges.
            int stubs = Math.Max(2, (int)(width / 2.2f));
            // Stubs share the width evenly: a width of 12 gives 5, centred at -4.8, -2.4, 0, 2.4
            // and 4.8, each filling 90 percent of its share so gaps remain.
            for (int i = 0; i < stubs; i++)
            {
                float x = -width / 2f + (i + 0.5f) * width / stubs;
                float h = (height - cut) * m.Range(0.1f, 1f);
                // Leaving here drops the front and back stub together, so the gap shows from both
                // sides.
                if (m.Next() < 0.3f) continue;
                m.Box(new Vector3(x, cut, depth / 2f - 0.3f), new Vector3(width / stubs * 0.9f, h, 0.6f), wall.Darker(m.Range(0f, 0.15f)));
                // The back stub reuses h, scaled to 30 to 100 percent, so it is never taller than
                // the one in front.
                m.Box(new Vector3(x, cut, -depth / 2f + 0.3f), new Vector3(width / stubs * 0.9f, h * m.Range(0.3f, 1f), 0.6f), wall.Darker(m.Range(0f, 0.15f)));
            }
            // Scorch marks and a heap of fallen wall at its foot.
            m.Box(new Vector3(0, cut - 0.6f, depth / 2f + 0.03f), new Vector3(width * 0.5f, 1.2f, 0.04f), Dark);
            // The heap's centre is 0.6 in front of the wall and its radius 1.2, so it partly sinks
            // into the block and spills past the declared depth.
            m.Rock(new Vector3(width * 0.3f, 0, depth / 2f + 0.6f), 1.2f, 1.0f, wall.Darker(0.2f));
        });
    }

    /// <summary>
    /// The height is drawn from the map inside the callback, so it is settled when the tree is
    /// drawn, unlike a ruin's cut. The declared 5 stays fixed while the trunk varies from 3.5 to
    /// 5.5.
    /// </summary>
    private static Prop DeadTree(MapBuilder map) => new("deadtree", 0.6f, 0.6f, 5f, m =>
    {
        var bark = Rgba.FromHex("#3f3430");
        float h = map.Range(3.5f, 5.5f);
        m.Cylinder(Vector3.Zero, 0.2f, h, 5, bark, 0.08f);
        for (int i = 0; i < 3; i++)
        {
            float y = h * (0.45f + i * 0.15f);
            float yaw = m.Range(0f, 360f);
            // The order matters: the branch first tilts by 0.9 radians, about 52 degrees, then
            // turns around the trunk, and last rises to its height. Lifting it before the tilt
            // would swing its base away from the trunk.
            using (m.Push(System.Numerics.Matrix4x4.CreateRotationZ(0.9f) * System.Numerics.Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * System.Numerics.Matrix4x4.CreateTranslation(0, y, 0)))
                m.Cylinder(Vector3.Zero, 0.09f, h * 0.35f, 4, bark, 0.03f);
        }
    }, Solid: false);
}
