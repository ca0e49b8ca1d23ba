/*
 * Builds a waterside map through a MapBuilder: land and sea, the quay, the route, then container
 * stacks, cranes and sheds, the fighting positions and finally random scatter. Placement is first
 * come, first served, since TryPlace skips a prop that would crowd an earlier one or a reserved
 * strip. The private factories return Props, which pair a declared width, depth and height with a
 * drawing routine; the declared size is what placement and colliders use, while the routine runs
 * only when the prop is placed. The ship is the exception and is drawn straight into the mesh.
 */
using System.Numerics;
using Ironyard.Content.Imaging;
using Ironyard.Content.Modeling;
using Ironyard.Game.Scenes.Maps;

namespace Ironyard.Content.Maps;

/// <summary>Map 2: a container harbour on a grey morning: stacked boxes, gantry cranes, sheds, a quay and a ship at anchor.</summary>
public static class Harbour
{
    private static readonly Rgba Concrete = Rgba.FromHex("#9a9c98");
    private static readonly Rgba Asphalt = Rgba.FromHex("#5d6064");
    private static readonly Rgba Sea = Rgba.FromHex("#2f6f8f");
    private static readonly Rgba Wood = Rgba.FromHex("#a77d4a");
    private static readonly Rgba Bag = Rgba.FromHex("#8f8a6c");
    /// <summary>
    /// The ship picks from this array by fixed index and the rest by random index, so reordering or
    /// resizing it repaints both.
    /// </summary>
    private static readonly Rgba[] Paints =
        [Rgba.FromHex("#b8402e"), Rgba.FromHex("#2f5f9e"), Rgba.FromHex("#3f7d4a"), Rgba.FromHex("#d08a2a"), Rgba.FromHex("#7a3f7a"), Rgba.FromHex("#c9c3b4")];

    /// <summary>
    /// Landscape.Height turns to sea only where z is greater than this, so in the play square a
    /// point at z = 40 stays at 0 while one at 44 drops to about -1.6.
    /// </summary>
    private const float WaterLine = 43.9f;

    public static MapBuilder Build()
    {
        var map = new MapBuilder("Map2", "IRON HARBOUR", seed: 202);
        var d = map.Data;
        d.Sky = "#9fb3c4";
        d.FogColor = "#aab8c2";
        d.FogStart = 50f;
        d.FogEnd = 210f;
        d.SunDirection = [0.5f, -0.75f, 0.45f];
        d.SunColor = "#d2d0c8";
        d.Ambient = "#5f6873";

        var land = new Landscape
        {
            WaterLine = WaterLine,
            HillHeight = 34f,
            HillScale = 50f,
            Color = (c, n) =>
            {
                // The tests run by height: sea near -1.6 first, then hills, then the rising verge,
                // and only ground near 0 reaches the paving below.
                if (c.Y < -0.8f) return Rgba.Lerp(Sea, Sea.Lighter(0.12f), n);
                if (c.Y > 5f) return Rgba.Lerp(Rgba.FromHex("#5f7a55"), Rgba.FromHex("#7d8a6a"), n);
                if (c.Y > 0.5f) return Rgba.Lerp(Rgba.FromHex("#8a8f7a"), Rgba.FromHex("#6f7f5f"), n);
                // Yard paving: concrete slabs with darker asphalt lanes.
                bool lane = MathF.Abs(MathF.IEEERemainder(c.X, 24f)) < 3.2f || MathF.Abs(MathF.IEEERemainder(c.Z, 28f)) < 3.2f;
                // The addition binds before the &, so this takes the low bit of the sum and gives
                // a checkerboard. Floor keeps the squares even across zero: x = -4, z = 4 gives -1
                // + 0, an odd sum and a darker slab, where a plain cast would make it 0.
                bool slab = ((int)MathF.Floor(c.X / 8f) + (int)MathF.Floor(c.Z / 8f) & 1) == 0;
                // A lane wins over a slab. IEEERemainder gives the signed distance to the nearest
                // multiple, so x = 22 gives -2 and lies in the lane centred on 24.
                var paving = lane ? Asphalt : slab ? Concrete : Concrete.Darker(0.07f);
                return Rgba.Lerp(paving, paving.Darker(0.1f), n);
            },
        };
        land.Build(map, 22);
        // Standing ground ends at z = 39.9, four short of the water. PlanArenas reads this for
        // enemy spots and helicopter pads.
        map.Walkable = p => MathF.Abs(p.X) < 66f && p.Y > -66f && p.Y < WaterLine - 4f;

        // The quay: a slab over the drop to the water, its edge lined with bollards.
        map.Mesh.Box(new Vector3(0, -1.9f, WaterLine - 2f), new Vector3(144f, 1.95f, 4.6f), Concrete.Darker(0.1f), Concrete.Lighter(0.05f));
        // The collider repeats the drawn slab. It spans z from 39.6 to 44.2 and y from -1.9 to
        // 0.05, which covers the slope between land and sea.
        map.AddBox("Quay", MapBox.Ground, new Vector3(0, -1.9f, WaterLine - 2f), new Vector3(144f, 1.95f, 4.6f), 0f);
        // Place makes no checks, so the whole line of 13 bollards stands, from x = -66 to 66.
        for (float x = -66f; x <= 66f; x += 11f) map.Place(Props.Bollard(Rgba.FromHex("#2c2f33")), new Vector3(x, 0, WaterLine - 0.6f), 0f);

        // The ground colours here do not depend on the route, so it can follow the land, but it
        // must precede the TryPlace calls that have to keep off it. The last stand returns to the
        // first through two bends.
        map.SetRoute(
        [
            (new Vector2(-40, -52), []),
            (new Vector2(-38, -26), []),
            (new Vector2(-16, -8), []),
            (new Vector2(-30, 14), []),
            (new Vector2(-6, 22), []),
            (new Vector2(26, 18), []),
            (new Vector2(38, -8), []),
            (new Vector2(18, -34), [new Vector2(-10, -60), new Vector2(-34, -64)]),
        ]);

        // Container rows, up to three high, in yard blocks between the lanes.
        var rows = new[] { (-54f, -40f), (-54f, -12f), (-54f, 14f), (6f, -44f), (2f, -18f), (44f, -22f), (44f, 12f), (10f, 8f), (-30f, 34f), (50f, 34f) };
        foreach (var (x, z) in rows)
        {
            // Stacks are 6.1 wide and set 6.4 apart. The 0.3 gap just clears the 0.25 margin that
            // IsOpen adds round a neighbour; a tighter step would make each stack block the next.
            for (int i = 0; i < 3; i++)
            {
                // Pick(3) gives 0 to 2, so a stack is one to three high. The picks are made even
                // if the stack is then refused.
                int high = 1 + map.Pick(3);
                var stack = ContainerStack(high, map);
                map.TryPlace(stack, new Vector3(x + i * 6.4f, 0, z), 0f);
            }
        }
        map.TryPlace(Crane(Rgba.FromHex("#d9a521")), new Vector3(-14, 0, WaterLine - 8f), 0f);
        map.TryPlace(Crane(Rgba.FromHex("#c23b2a")), new Vector3(22, 0, WaterLine - 8f), 0f);
        map.TryPlace(Shed(22f, 14f, Rgba.FromHex("#6d7f8c")), new Vector3(-50, 0, -60), 0f);
        map.TryPlace(Shed(18f, 12f, Rgba.FromHex("#8c6d5a")), new Vector3(44, 0, -58), 0f);
        map.TryPlace(Props.Building(8f, 6f, 6f, Rgba.FromHex("#c9c3b4"), Rgba.FromHex("#7a7a72"), Rgba.FromHex("#35505e")), new Vector3(58, 0, -4), 90f);
        map.TryPlace(Props.Tower(9f, Rgba.FromHex("#5a5f66"), Rgba.FromHex("#c9c3b4")), new Vector3(-60, 0, 30), 0f);
        map.TryPlace(Props.Truck(Rgba.FromHex("#2f5f9e"), Rgba.FromHex("#b8402e")), new Vector3(-4, 0, -32), 95f);
        map.TryPlace(Props.Truck(Rgba.FromHex("#c9c3b4"), Rgba.FromHex("#3f7d4a")), new Vector3(30, 0, 40), 90f);
        Ship(map, new Vector3(-8, Landscape.SeaLevel, 92f));

        // This comes after the big fixed props, so spots are found between them, and before the
        // scatter, which must respect the new lines of fire.
        map.PlanArenas(new ArenaStyle
        {
            Bags = Bag,
            LowCover = m => m.Pick(3) switch
            {
                0 => Props.Barrier(2.6f, Concrete),
                1 => Pallets(m),
                _ => Props.Barrels(Rgba.FromHex("#2f5f9e"), Rgba.FromHex("#b8402e")),
            },
            TallCover = m => m.Pick(2) == 0 ? Props.CrateStack(Wood, m.Range(-1f, 1f)) : Props.Container(Paints[m.Pick(Paints.Length)]),
        });

        var min = new Vector2(-64, -64);
        // Scatter does not ask Walkable, so the rectangle itself has to stop short of the water:
        // prop centres go no further than z = 38.9.
        var max = new Vector2(64, WaterLine - 5f);
        map.Scatter(() => Pallets(map), 14, min, max);
        map.Scatter(() => Props.Barrel(Paints[map.Pick(Paints.Length)]), 16, min, max);
        map.Scatter(() => Props.Barrier(map.Range(2f, 3.5f), Concrete), 10, min, max);
        map.Scatter(() => Props.Lamp(Rgba.FromHex("#4a4f55"), Rgba.FromHex("#fff3c4")), 12, min, max);
        map.Scatter(() => Forklift(), 5, min, max);
        var far = new Vector2(-120, -120);
        var farMax = new Vector2(120, WaterLine - 2f);
        // There is no test towards the sea because farMax already ends at z = 41.9. A point at (0,
        // -80) passes, while (0, 30) is in the yard and fails.
        bool Outside(Vector2 p) => MathF.Abs(p.X) > 74f || p.Y < -74f;
        map.Scatter(() => Props.RoundTree(Rgba.FromHex("#5a4632"), Rgba.FromHex("#4f7a45"), map.Range(5f, 9f)), 40, far, farMax, Outside);
        map.Scatter(() => Shed(map.Range(12f, 20f), map.Range(10f, 14f), Paints[map.Pick(Paints.Length)].Darker(0.2f)), 8, far, farMax, Outside);
        return map;
    }

    private static Prop ContainerStack(int high, MapBuilder map)
    {
        // ToArray fixes the colours now; a lazy sequence would pick again on each reading. Drawing
        // the stack then takes nothing from the random generator.
        var colours = Enumerable.Range(0, high).Select(_ => Paints[map.Pick(Paints.Length)]).ToArray();
        return new Prop("containers", 6.1f, 2.45f, 2.6f * high, m =>
        {
            // Containers are 2.6 high, matching the declared height of 2.6 * high, and every
            // second one is turned to face the other way.
            for (int i = 0; i < high; i++)
                using (m.At(new Vector3(0, i * 2.6f, 0), i % 2 == 0 ? 0f : 180f)) Props.Container(colours[i]).Draw(m);
        });
    }

    private static Prop Pallets(MapBuilder map) => new("pallets", 1.3f, 1.3f, 1.1f, m =>
    {
        // Unlike the container colours, this pick happens while drawing, so pallets that are
        // refused a place do not use one up.
        int layers = 1 + map.Pick(3);
        // A step of 0.36 over boards 0.3 high leaves a 0.06 gap between layers. With three layers
        // the load starts at 1.08.
        for (int i = 0; i < layers; i++) m.Box(new Vector3(0, i * 0.36f, 0), new Vector3(1.25f, 0.3f, 1.25f), Wood.Darker(i * 0.05f));
        m.Box(new Vector3(0, layers * 0.36f, 0), new Vector3(1.15f, 0.5f, 1.15f), Rgba.FromHex("#d8d2c0"));
    });

    /// <summary>
    /// The mast and forks are on the +z side, which is the way a yaw of 0 faces.
    /// </summary>
    private static Prop Forklift() => new("forklift", 1.4f, 2.6f, 2.4f, m =>
    {
        var paint = Rgba.FromHex("#e0b020");
        m.Box(new Vector3(0, 0.3f, -0.2f), new Vector3(1.3f, 0.9f, 2.0f), paint);
        m.Box(new Vector3(0, 1.2f, -0.5f), new Vector3(1.2f, 0.1f, 1.2f), paint.Darker(0.2f));
        foreach (float x in new[] { -0.55f, 0.55f }) m.Box(new Vector3(x, 1.2f, -0.1f), new Vector3(0.08f, 1.1f, 0.08f), Rgba.FromHex("#333333"));
        m.Box(new Vector3(0, 0, 1.0f), new Vector3(0.1f, 2.4f, 0.1f), Rgba.FromHex("#333333"));
        m.Box(new Vector3(0, 0.05f, 1.4f), new Vector3(0.9f, 0.06f, 0.9f), Rgba.FromHex("#555555"));
        foreach (var (x, z) in new[] { (-0.6f, 0.6f), (0.6f, 0.6f), (-0.6f, -0.9f), (0.6f, -0.9f) })
            m.LyingCylinder(new Vector3(x, 0.3f, z), 0.3f, 0.25f, 8, Rgba.FromHex("#222222"));
    });

    /// <summary>
    /// Walls of 6 and a roof of 3 make up the declared height of 9; change them together, because
    /// the collider uses the declared one.
    /// </summary>
    private static Prop Shed(float width, float depth, Rgba wall) => new("shed", width, depth, 9f, m =>
    {
        m.Box(Vector3.Zero, new Vector3(width, 6f, depth), wall);
        m.Roof(new Vector3(0, 6f, 0), new Vector3(width + 0.6f, 3f, depth + 0.6f), Rgba.FromHex("#4a4f55"), wall.Darker(0.1f));
        // The door panel is centred 0.02 outside the wall, so its front stands proud of it and the
        // two faces do not flicker.
        m.Box(new Vector3(0, 0, depth / 2f + 0.02f), new Vector3(width * 0.4f, 4.5f, 0.05f), wall.Darker(0.3f));
    });

    /// <summary>
    /// The 12 by 10 footprint covers the legs only. The boom runs from z = -12 to 28, so other
    /// props can be placed beneath its overhang.
    /// </summary>
    private static Prop Crane(Rgba paint) => new("crane", 12f, 10f, 26f, m =>
    {
        foreach (var (x, z) in new[] { (-5.5f, -4.5f), (5.5f, -4.5f), (-5.5f, 4.5f), (5.5f, 4.5f) })
        {
            m.Box(new Vector3(x, 0, z), new Vector3(0.9f, 20f, 0.9f), paint);
            m.Box(new Vector3(x, 0, z), new Vector3(1.4f, 0.8f, 1.6f), paint.Darker(0.3f));
        }
        m.Box(new Vector3(0, 10f, -4.5f), new Vector3(11f, 0.6f, 0.6f), paint.Darker(0.1f));
        m.Box(new Vector3(0, 10f, 4.5f), new Vector3(11f, 0.6f, 0.6f), paint.Darker(0.1f));
        // The boom reaches out over the water.
        m.Box(new Vector3(0, 20f, 8f), new Vector3(3.2f, 1.6f, 40f), paint);
        m.Box(new Vector3(0, 21.6f, -6f), new Vector3(3.6f, 3.2f, 5f), Rgba.FromHex("#d8d4c8"));
        // The cable runs from 12 up to the boom's underside at 20, and the block below fills 11 to
        // 12 at its lower end.
        m.Box(new Vector3(0, 12f, 18f), new Vector3(0.1f, 8f, 0.1f), Rgba.FromHex("#333333"));
        m.Box(new Vector3(0, 11f, 18f), new Vector3(1.6f, 1f, 1.6f), Rgba.FromHex("#333333"));
    });

    /// <summary>
    /// Adds no footprint and no collider, so placement checks do not know about the ship. It is set
    /// at z = 92, far beyond the walkable ground.
    /// </summary>
    private static void Ship(MapBuilder map, Vector3 at)
    {
        var m = map.Mesh;
        using (m.At(at, 8f))
        {
            var hull = Rgba.FromHex("#2d3a4a");
            // The hull starts 1 below the given point and is 7 high, so the deck is at 6, where
            // the cabin and containers stand.
            m.Box(new Vector3(0, -1f, 0), new Vector3(70f, 7f, 14f), hull, Rgba.FromHex("#7a5a3a"));
            // The band is 0.2 larger than the hull each way, so it shows outside it, and its top
            // sits at sea level.
            m.Box(new Vector3(0, -1.2f, 0), new Vector3(70.2f, 1.2f, 14.2f), Rgba.FromHex("#8a2a22"));
            m.Box(new Vector3(-26f, 6f, 0), new Vector3(12f, 8f, 12f), Rgba.FromHex("#e4e0d6"));
            m.Box(new Vector3(-26f, 14f, 0), new Vector3(8f, 2.5f, 13f), Rgba.FromHex("#d6d2c8"));
            m.Cylinder(new Vector3(-30f, 14f, 0), 1.4f, 5f, 8, Rgba.FromHex("#c23b2a"));
            // The fixed indices come to 1, 3, 5, 1, 3 with six paints, so the cargo looks the same
            // whatever the seed.
            for (int i = 0; i < 5; i++)
                using (m.At(new Vector3(-12f + i * 7f, 6f, 0), 0f)) Props.Container(Paints[(i * 2 + 1) % Paints.Length]).Draw(m);
        }
    }
}
