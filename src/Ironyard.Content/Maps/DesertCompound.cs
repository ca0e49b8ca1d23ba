/*
 * Builds one map by driving a MapBuilder in an order that sets priorities: route, land, walls and
 * buildings, fighting positions with their cover, then random scatter. TryPlace drops a prop whose
 * ground is taken or too near a reserved strip, so earlier things win and later ones fill what is
 * left. Random choices come from the builder's one seeded generator, so adding or moving a call
 * can shift the choices after it. Nothing is written to disk here; the caller gets the builder
 * back.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Maps;

/// <summary>Map 1: a walled desert compound of clay houses, tents and a water tower under a hot pale sky.</summary>
public static class DesertCompound
{
    private static readonly Rgba Sand = Rgba.FromHex("#d6ab6e");
    private static readonly Rgba Clay = Rgba.FromHex("#c98f5c");
    private static readonly Rgba ClayTrim = Rgba.FromHex("#a86f45");
    private static readonly Rgba Window = Rgba.FromHex("#3b2a22");
    private static readonly Rgba Wood = Rgba.FromHex("#9c6b3c");
    private static readonly Rgba Bag = Rgba.FromHex("#bca174");
    private static readonly Rgba Canvas = Rgba.FromHex("#8c8a5e");

    public static MapBuilder Build()
    {
        var map = new MapBuilder("Map1", "DUST COMPOUND", seed: 101);
        var d = map.Data;
        d.Sky = "#a9c8e0";
        d.FogColor = "#e4d3b4";
        d.FogStart = 55f;
        d.FogEnd = 230f;
        d.SunDirection = [-0.45f, -0.8f, 0.4f];
        d.SunColor = "#cfc0a4";
        d.Ambient = "#5e5248";

        // The route comes before the land because the ground colour asks RouteDistance, which
        // returns float.MaxValue while there are no stations, and no track would show. It also
        // reserves the strips that the placements below must avoid. The last stand leads through
        // its two bends back to the first, closing the loop.
        map.SetRoute(
        [
            (new Vector2(0, -56), []),
            (new Vector2(-2, -30), []),
            (new Vector2(-24, -12), []),
            (new Vector2(-30, 16), []),
            (new Vector2(-8, 34), []),
            (new Vector2(20, 28), []),
            (new Vector2(32, 2), []),
            (new Vector2(24, -28), [new Vector2(22, -52), new Vector2(10, -62)]),
        ]);

        var land = new Landscape
        {
            HillHeight = 26f,
            HillScale = 38f,
            Color = (c, n) =>
            {
                // Height is tested first, so high ground never gets the track colour; n only
                // blends between two shades.
                if (c.Y > 6f) return Rgba.Lerp(Rgba.FromHex("#c7895a"), Rgba.FromHex("#a96a45"), n);
                var sand = Rgba.Lerp(Sand, Rgba.FromHex("#c4955c"), n);
                return map.RouteDistance(new Vector2(c.X, c.Z)) < 2.5f ? sand.Darker(0.12f) : sand;
            },
        };
        land.Build(map, 11);
        // PlanArenas reads this when it picks enemy spots and helicopter pads, so it must be set
        // before that call. The point's Y is the map's z.
        map.Walkable = p => MathF.Abs(p.X) < 66f && MathF.Abs(p.Y) < 66f;

        // The compound wall, with gates wherever the route runs through it.
        for (float t = -42f; t < 42f; t += 6f)
        {
            // Each 6-long piece is centred 3 past t, so a side runs from -42 to 42. Gates are
            // simply pieces that TryPlace refused: the leg from (0, -56) to (-2, -30) crosses z =
            // -42 near x = -1, within 2.4 of the pieces centred at -3 and 3, so both are left out.
            // With mayTouch, flush neighbours do not refuse each other.
            map.TryPlace(Props.Wall(6f, 3f, Clay), new Vector3(t + 3f, 0, -42f), 0f, mayTouch: true);
            map.TryPlace(Props.Wall(6f, 3f, Clay), new Vector3(t + 3f, 0, 46f), 0f, mayTouch: true);
            map.TryPlace(Props.Wall(6f, 3f, Clay), new Vector3(-46f, 0, t + 3f), 90f, mayTouch: true);
            map.TryPlace(Props.Wall(6f, 3f, Clay), new Vector3(46f, 0, t + 3f), 90f, mayTouch: true);
        }
        map.TryPlace(Props.Building(10f, 8f, 4f, Clay, ClayTrim, Window), new Vector3(-14, 0, 8), 0f);
        map.TryPlace(Props.Building(8f, 8f, 6.5f, Clay.Lighter(0.06f), ClayTrim, Window), new Vector3(12, 0, 10), 0f);
        map.TryPlace(Props.Building(12f, 7f, 4f, Clay.Darker(0.05f), ClayTrim, Window), new Vector3(6, 0, -14), 90f);
        map.TryPlace(Props.Building(9f, 9f, 7f, Clay, ClayTrim, Window), new Vector3(-34, 0, -32), 0f);
        map.TryPlace(Props.Tower(7f, Wood.Darker(0.2f), Rgba.FromHex("#8a8f94")), new Vector3(-2, 0, 14), 0f);
        foreach (var (x, z, yaw) in new[] { (28f, -10f, 20f), (-20f, 36f, 80f), (38f, 32f, 0f), (-40f, 40f, 45f) })
            map.TryPlace(Props.Tent(Canvas), new Vector3(x, 0, z), yaw);
        map.TryPlace(Props.Truck(Rgba.FromHex("#6f7a4e"), Rgba.FromHex("#5c6640")), new Vector3(-12, 0, -40), 80f);
        map.TryPlace(Props.Truck(Rgba.FromHex("#8a6a3e"), Rgba.FromHex("#6e5533")), new Vector3(34, 0, 16), 10f);
        map.TryPlace(Props.Car(Rgba.FromHex("#d6d2c4"), Rgba.FromHex("#6d8a99")), new Vector3(14, 0, -36), 60f);

        // Spots are chosen around the solid things already placed, and their lines of fire are
        // then reserved. Scattering before this call would crowd the spots out; scattering after
        // it keeps the lines open.
        map.PlanArenas(new ArenaStyle
        {
            Bags = Bag,
            LowCover = m => (m.Pick(3)) switch
            {
                0 => Props.Sandbags(2.4f, Bag),
                1 => Props.Crate(1.1f, Wood),
                _ => Props.Barrels(Rgba.FromHex("#7b3b2a"), Rgba.FromHex("#4c5a3a")),
            },
            TallCover = m => m.Pick(2) == 0 ? Props.CrateStack(Wood, m.Range(-1f, 1f)) : Props.Wall(2.6f, 2.2f, Clay, broken: true),
        });

        map.TryPlace(Props.Well(Rgba.FromHex("#b9a48a"), Wood), new Vector3(-16, 0, -6), 0f);
        var inner = new Vector2(-62, -62);
        var outer = new Vector2(62, 62);
        // Scatter calls the factory on each try that reaches it, not once per placed prop, so a
        // refused stall still uses up a colour pick. Ten stalls get at most 10 * 40 = 400 tries,
        // and fewer may end up standing.
        map.Scatter(() => Props.Stall(map.Pick(2) == 0 ? Rgba.FromHex("#b8402e") : Rgba.FromHex("#2f6f8f"), Wood), 10, inner, outer);
        map.Scatter(() => Props.Fence(map.Range(3f, 6f), Wood), 12, inner, outer);
        map.Scatter(() => Props.Tent(Canvas), 6, inner, outer);
        map.Scatter(() => Props.Crate(map.Range(0.9f, 1.3f), Wood), 24, inner, outer);
        map.Scatter(() => Props.Barrel(Rgba.FromHex("#7b3b2a")), 14, inner, outer);
        map.Scatter(() => Props.Sandbags(map.Range(1.8f, 3.2f), Bag), 10, inner, outer);
        map.Scatter(() => Props.Palm(Rgba.FromHex("#8a6a48"), Rgba.FromHex("#6f8f3a"), map.Range(6f, 9f)), 30, inner, outer);
        map.Scatter(() => Props.Boulder(Rgba.FromHex("#b8875c"), map.Range(0.8f, 2.2f)), 22, inner, outer);
        // Beyond the play square: palms, rocks and a few far houses on the rising land.
        var far = new Vector2(-110, -110);
        var farMax = new Vector2(110, 110);
        // The limit of 74 lies just past the flat square's edge at 72. Points inside it still use
        // up tries: the inner square is 148 * 148 of 220 * 220, so about 45 percent are thrown
        // away.
        bool Outside(Vector2 p) => MathF.Abs(p.X) > 74f || MathF.Abs(p.Y) > 74f;
        map.Scatter(() => Props.Palm(Rgba.FromHex("#8a6a48"), Rgba.FromHex("#6f8f3a"), map.Range(5f, 8f)), 30, far, farMax, Outside);
        map.Scatter(() => Props.Boulder(Rgba.FromHex("#b07a52"), map.Range(2f, 6f)), 30, far, farMax, Outside);
        map.Scatter(() => Props.Building(map.Range(6f, 10f), map.Range(6f, 9f), map.Range(3.5f, 6f), Clay, ClayTrim, Window), 8, far, farMax, Outside);
        return map;
    }
}
