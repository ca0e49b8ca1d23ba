/*
 * Builds reusable scenery as Prop values, each pairing a footprint and height with a drawing
 * callback. Calling a factory draws nothing; the geometry appears when Draw is called with a mesh
 * builder, at whatever transform that builder then holds. Compound props such as stacks and barrel
 * groups push a transform with At, call another prop's Draw inside it, and drop it by disposing.
 * Some props take random numbers from the builder while drawing, so their shape depends on the
 * builder's state and the order of draws. The declared sizes are typed separately from the
 * geometry and must be kept in step by hand.
 */
using System.Numerics;
using Ironyard.Content.Imaging;
using Ironyard.Content.Modeling;

namespace Ironyard.Content.Maps;

/// <summary>
/// A thing placed on a map: its footprint (width along its own x, depth along its z), its height, and how it
/// draws itself around its own origin (bottom centre at y = 0). Solid props become cover boxes.
/// </summary>
public sealed record Prop(string Kind, float Width, float Depth, float Height, Action<MeshBuilder> Draw, bool Solid = true);

/// <summary>The props the three maps share; each map adds its own colours and a few of its own.</summary>
public static class Props
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Prop Crate(float size, Rgba wood) => new("crate", size, size, size, m =>
    {
        m.Box(Vector3.Zero, V(size, size, size), wood);
        // Planks across the faces, a shade darker, standing proud of the box by a hair.
        float t = size * 0.12f;
        // Each plank is 0.02 thick and centred 0.01 outside the face, so its back touches the box
        // and its front stands 0.02 clear. The 0.44 start and 0.12 thickness centre it at half the
        // crate's height.
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box(V(0, size * 0.44f, side * (size / 2f + 0.01f)), V(size * 1.01f, t, 0.02f), wood.Darker(0.25f));
            m.Box(V(side * (size / 2f + 0.01f), size * 0.44f, 0), V(0.02f, t, size * 1.01f), wood.Darker(0.25f));
        }
    });

    /// <summary>
    /// The seed only sets the three yaw angles, with different factors and signs so the crates
    /// don't line up; the same seed gives the same stack.
    /// </summary>
    public static Prop CrateStack(Rgba wood, float seed) => new("crates", 2.6f, 1.4f, 2.4f, m =>
    {
        using (m.At(V(-0.66f, 0, 0), seed * 7f)) Crate(1.3f, wood).Draw(m);
        using (m.At(V(0.66f, 0, 0.05f), -seed * 5f)) Crate(1.2f, wood.Lighter(0.08f)).Draw(m);
        // The top crate starts at 1.3, the height of the taller lower crate, so it rests on that
        // one. It ends at 1.3 + 1.1 = 2.4, the declared height.
        using (m.At(V(-0.3f, 1.3f, 0), seed * 11f)) Crate(1.1f, wood.Darker(0.06f)).Draw(m);
    });

    public static Prop Sandbags(float length, Rgba bag) => new("sandbags", length, 0.9f, 1.0f, m =>
    {
        // Bags are about 0.62 long, then stretched to fill the length exactly. A length of 2.4
        // gives 3 bags with a step of 0.8. The minimum of 2 leaves at least one bag for the middle
        // row, which has one fewer.
        int count = Math.Max(2, (int)(length / 0.62f));
        float step = length / count;
        for (int row = 0; row < 3; row++)
        {
            // The odd row shifts by half a step, so its bags sit over the joints below: with
            // length 2.4 the rows stand at -0.8, 0, 0.8 and then -0.4, 0.4.
            float shift = (row & 1) * step / 2f;
            int n = count - (row & 1);
            for (int i = 0; i < n; i++)
            {
                float x = -length / 2f + step / 2f + shift + i * step;
                float inset = row * 0.08f;
                // Rows rise by 0.32 but bags are 0.34 tall, so they overlap and leave no gap. The
                // top ends at 0.98, just inside the declared 1.0.
                m.Box(V(x, row * 0.32f, 0), V(step * 0.96f, 0.34f, 0.8f - inset), bag.Darker((i + row) % 3 * 0.05f), bag.Lighter(0.1f));
            }
        }
    });

    public static Prop Barrel(Rgba paint) => new("barrel", 0.7f, 0.7f, 1.0f, m =>
    {
        m.Cylinder(Vector3.Zero, 0.32f, 1.0f, 9, paint, cap: paint.Darker(0.2f));
        // The hoops are 0.015 wider than the barrel in radius, which keeps them visible outside
        // its side.
        m.Cylinder(V(0, 0.3f, 0), 0.335f, 0.06f, 9, paint.Darker(0.3f));
        m.Cylinder(V(0, 0.68f, 0), 0.335f, 0.06f, 9, paint.Darker(0.3f));
    });

    public static Prop Barrels(Rgba a, Rgba b) => new("barrels", 1.6f, 1.5f, 1.0f, m =>
    {
        using (m.At(V(-0.4f, 0, -0.3f))) Barrel(a).Draw(m);
        using (m.At(V(0.4f, 0, -0.25f))) Barrel(b).Draw(m);
        using (m.At(V(0f, 0, 0.4f))) Barrel(a.Lighter(0.1f)).Draw(m);
    });

    public static Prop Barrier(float length, Rgba concrete) => new("barrier", length, 0.7f, 1.0f, m =>
    {
        float h = length / 2f;
        m.Box(Vector3.Zero, V(length, 0.3f, 0.7f), concrete);
        m.Box(V(0, 0.3f, 0), V(length, 0.7f, 0.32f), concrete.Lighter(0.05f));
        // The slope runs from the foot's outer edge (z 0.35) to the upper wall's face (z 0.16,
        // half of 0.32). If either box changes thickness, these corners must follow.
        m.Quad(V(-h, 0.3f, 0.35f), V(h, 0.3f, 0.35f), V(h, 0.5f, 0.16f), V(-h, 0.5f, 0.16f), V(0, 1, 1), concrete.Lighter(0.1f));
        m.Quad(V(-h, 0.3f, -0.35f), V(h, 0.3f, -0.35f), V(h, 0.5f, -0.16f), V(-h, 0.5f, -0.16f), V(0, 1, -1), concrete.Darker(0.05f));
    });

    public static Prop Container(Rgba paint) => new("container", 6.1f, 2.45f, 2.6f, m =>
    {
        m.Box(Vector3.Zero, V(6.1f, 2.6f, 2.45f), paint, paint.Darker(0.1f));
        // Corrugation: thin ribs along both long sides.
        for (int i = 0; i < 12; i++)
        {
            // Twelve ribs spaced 0.5 apart run from -2.75 to 2.75, symmetric about the middle and
            // clear of both ends.
            float x = -2.75f + i * 0.5f;
            // The rib is sunk slightly into the wall, whose face is at 1.225, and reaches 1.265, a
            // little beyond the declared footprint.
            m.Box(V(x, 0.1f, 1.24f), V(0.18f, 2.4f, 0.05f), paint.Darker(0.15f));
            m.Box(V(x, 0.1f, -1.24f), V(0.18f, 2.4f, 0.05f), paint.Darker(0.15f));
        }
        // Only the +x end gets this darker panel, so the container's yaw decides which way it
        // faces.
        m.Box(V(3.06f, 0.1f, 0), V(0.04f, 2.4f, 2.2f), paint.Darker(0.25f));
    });

    /// <summary>
    /// The car's length runs along z, with its front at +z. When burnt is true, both paint and
    /// glass are ignored in favour of dark shades of one fixed colour.
    /// </summary>
    public static Prop Car(Rgba paint, Rgba glass, bool burnt = false) => new("car", 2.0f, 4.3f, 1.5f, m =>
    {
        Rgba body = burnt ? Rgba.FromHex("#3a3431") : paint;
        Rgba tyre = Rgba.FromHex("#222226");
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
            m.LyingCylinder(V(x, 0.36f, z), 0.36f, 0.3f, 8, tyre);
        // The body spans 0.3 to 0.92 in height, and the cabin's lower corners start at exactly
        // 0.92, so the two meet without a gap.
        m.Box(V(0, 0.3f, 0), V(1.9f, 0.62f, 4.2f), body);
        // Cabin with sloped glass at both ends.
        Vector3 a = V(-0.85f, 0.92f, 1.1f), b = V(0.85f, 0.92f, 1.1f), c = V(0.75f, 1.45f, 0.4f), d = V(-0.75f, 1.45f, 0.4f);
        // Corners a to d outline the front glass and e to h the rear, each with the two lower
        // corners first and the two roof corners after. The side and roof quads reuse them, so
        // moving one corner keeps the cabin closed.
        Vector3 e = V(-0.85f, 0.92f, -1.3f), f = V(0.85f, 0.92f, -1.3f), g = V(0.75f, 1.45f, -0.9f), h = V(-0.75f, 1.45f, -0.9f);
        m.Quad(a, b, c, d, V(0, 1, 1), burnt ? body.Darker(0.3f) : glass);
        m.Quad(e, f, g, h, V(0, 1, -1), burnt ? body.Darker(0.3f) : glass);
        // The roof and sides finish the shell; the underside is left out because the body covers
        // it.
        m.Quad(d, c, g, h, Vector3.UnitY, body.Lighter(0.05f));
        m.Quad(a, d, h, e, -Vector3.UnitX, burnt ? body.Darker(0.2f) : glass.Darker(0.1f));
        m.Quad(b, c, g, f, Vector3.UnitX, burnt ? body.Darker(0.2f) : glass.Darker(0.1f));
    });

    public static Prop Truck(Rgba cab, Rgba bed) => new("truck", 2.5f, 7.0f, 3.0f, m =>
    {
        Rgba tyre = Rgba.FromHex("#232327");
        foreach (float z in new[] { 2.3f, -1.2f, -2.5f })
            foreach (float x in new[] { -1.05f, 1.05f })
                m.LyingCylinder(V(x, 0.5f, z), 0.5f, 0.4f, 8, tyre);
        // The chassis top at 0.9 is the base for both cab and bed. The bed ends at z 1.15 and the
        // cab begins at 1.5, which leaves a gap between them.
        m.Box(V(0, 0.5f, 0), V(2.3f, 0.4f, 6.8f), Rgba.FromHex("#2e2e33"));
        m.Box(V(0, 0.9f, 2.45f), V(2.3f, 1.5f, 1.9f), cab);
        m.Box(V(0, 2.4f, 2.25f), V(2.2f, 0.5f, 1.5f), cab.Lighter(0.05f));
        m.Quad(V(-1.1f, 2.4f, 3.0f), V(1.1f, 2.4f, 3.0f), V(1.1f, 2.9f, 3.0f), V(-1.1f, 2.9f, 3.0f), Vector3.UnitZ, Rgba.FromHex("#7fa4b8"));
        m.Box(V(0, 0.9f, -1.05f), V(2.4f, 2.1f, 4.4f), bed, bed.Darker(0.1f));
    });

    public static Prop Tent(Rgba canvas) => new("tent", 4.0f, 5.0f, 2.6f, m =>
    {
        m.Box(Vector3.Zero, V(4.0f, 1.0f, 5.0f), canvas.Darker(0.1f));
        // The quarter turn swaps the roof's 5.0 by 4.0 plan to match the base, which is 4.0 wide
        // and 5.0 deep. Without it the roof would overhang the sides and stop short of the ends.
        using (m.Push(Matrix4x4.CreateRotationY(MathF.PI / 2f)))
            m.Roof(V(0, 1.0f, 0), V(5.0f, 1.6f, 4.0f), canvas, canvas.Darker(0.15f));
    });

    public static Prop Palm(Rgba trunk, Rgba leaves, float height) => new("palm", 0.6f, 0.6f, height, m =>
    {
        float lean = m.Range(-0.6f, 0.6f);
        int segments = 5;
        for (int i = 0; i < segments; i++)
        {
            float y = i * height / segments;
            // Squaring the fraction bends the trunk: the foot stays at 0 and the fifth segment
            // starts at 0.64 of the lean.
            float x = lean * (i / (float)segments) * (i / (float)segments);
            float r = 0.22f - i * 0.02f;
            // Each segment narrows by 0.02 to the next one's starting radius, so the trunk tapers
            // without steps, and the extra 0.02 of length hides the joints.
            m.Cylinder(V(x, y, 0), r, height / segments + 0.02f, 6, i % 2 == 0 ? trunk : trunk.Darker(0.1f), r - 0.02f);
        }
        Vector3 top = V(lean, height, 0);
        int fronds = 7;
        for (int i = 0; i < fronds; i++)
        {
            // Seven fronds are about 0.9 radians apart. The jitter can bring two neighbours at
            // most 0.4 closer, so they keep their order around the crown.
            float a = i * MathF.Tau / fronds + m.Range(-0.2f, 0.2f);
            var dir = V(MathF.Sin(a), 0, MathF.Cos(a));
            // This is dir turned a quarter circle in the ground plane and scaled, making the frond
            // 0.9 wide at its middle.
            var side = V(dir.Z, 0, -dir.X) * 0.45f;
            // A frond rises 0.25 on its way to the middle, then droops to 0.9 below the crown at
            // the tip.
            Vector3 mid = top + dir * 1.4f + V(0, 0.25f, 0), tip = top + dir * 2.7f + V(0, -0.9f, 0);
            m.Sheet(top, mid + side, mid - side, Vector3.UnitY, leaves);
            m.Sheet(mid + side, tip, mid - side, Vector3.UnitY, leaves.Darker(0.12f));
        }
    }, Solid: false);

    /// <summary>
    /// The footprint covers little more than the trunk; the crown spreads much wider, to a radius
    /// of 0.3 of the height.
    /// </summary>
    public static Prop RoundTree(Rgba trunk, Rgba leaves, float height) => new("tree", 0.8f, 0.8f, height, m =>
    {
        m.Cylinder(Vector3.Zero, 0.22f, height * 0.45f, 6, trunk, 0.16f);
        // The crown starts at 0.35 of the height while the trunk goes up to 0.45, so the trunk's
        // end is hidden in the leaves.
        m.Rock(V(0, height * 0.35f, 0), height * 0.3f, height * 0.6f, leaves);
        m.Rock(V(height * 0.12f, height * 0.5f, height * 0.08f), height * 0.2f, height * 0.45f, leaves.Lighter(0.08f));
    }, Solid: false);

    public static Prop Boulder(Rgba stone, float size) => new("rock", size * 1.6f, size * 1.6f, size, m => m.Rock(Vector3.Zero, size * 0.8f, size, stone));

    public static Prop Lamp(Rgba pole, Rgba light) => new("lamp", 0.4f, 0.4f, 5.5f, m =>
    {
        m.Cylinder(Vector3.Zero, 0.12f, 5.4f, 6, pole, 0.08f);
        m.Box(V(0, 5.3f, 0.6f), V(0.16f, 0.12f, 1.3f), pole);
        // The lamp head is 0.2 tall and starts at 5.1, so its top touches the underside of the arm
        // at 5.3.
        m.Box(V(0, 5.1f, 1.15f), V(0.35f, 0.2f, 0.5f), light);
    }, Solid: false);

    /// <summary>A flat-roofed block with a parapet, a door and rows of windows on every face.</summary>
    public static Prop Building(float width, float depth, float height, Rgba wall, Rgba trim, Rgba window) => new("building", width, depth, height, m =>
    {
        m.Box(Vector3.Zero, V(width, height, depth), wall, trim.Darker(0.1f));
        // The parapet sits on top of the given height, making the building 0.5 taller than
        // declared. Insetting each strip by half its 0.3 thickness keeps its outer face flush with
        // the wall.
        m.Box(V(0, height, depth / 2f - 0.15f), V(width, 0.5f, 0.3f), trim);
        m.Box(V(0, height, -depth / 2f + 0.15f), V(width, 0.5f, 0.3f), trim);
        m.Box(V(width / 2f - 0.15f, height, 0), V(0.3f, 0.5f, depth), trim);
        m.Box(V(-width / 2f + 0.15f, height, 0), V(0.3f, 0.5f, depth), trim);
        // A storey is 3 high and a part storey gets no windows: height 7.5 gives 2 floors, with
        // sills at 1.3 and 4.3. Low buildings still get one row.
        int floors = Math.Max(1, (int)(height / 3f));
        for (int f = 0; f < floors; f++)
        {
            float y = f * 3f + 1.3f;
            Windows(m, width, depth, y, window, f == 0);
            // Width and depth swap places for the side faces, which have no door and so keep all
            // their windows.
            Windows(m, depth, width, y, window, false, turned: true);
        }
        m.Box(V(0, 0, depth / 2f + 0.02f), V(1.1f, 2.1f, 0.05f), trim.Darker(0.3f));
    });

    private static void Windows(MeshBuilder m, float along, float across, float y, Rgba window, bool skipMiddle, bool turned = false)
    {
        // One window per 2.6 of wall, at least one, each centred in an equal share. A wall of 10
        // gives 3 windows, at about -3.33, 0 and 3.33.
        int count = Math.Max(1, (int)(along / 2.6f));
        float step = along / count;
        for (int i = 0; i < count; i++)
        {
            float x = -along / 2f + step * (i + 0.5f);
            // This clears room for the door, which is 1.1 wide and overlaps the windows in height.
            // The test comes before the loop over sides, so the back wall loses the same window.
            if (skipMiddle && MathF.Abs(x) < 1.2f) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 at = turned ? V(side * (across / 2f + 0.02f), y, x) : V(x, y, side * (across / 2f + 0.02f));
                Vector3 size = turned ? V(0.05f, 1.1f, 0.9f) : V(0.9f, 1.1f, 0.05f);
                m.Box(at, size, window);
            }
        }
    }

    /// <summary>A straight wall with a cap; <paramref name="broken"/> knocks its top into a jagged line.</summary>
    public static Prop Wall(float length, float height, Rgba color, bool broken = false) => new("wall", length, 0.5f, height, m =>
    {
        if (!broken)
        {
            m.Box(Vector3.Zero, V(length, height, 0.4f), color);
            m.Box(V(0, height, 0), V(length + 0.1f, 0.15f, 0.5f), color.Lighter(0.1f));
            return;
        }
        int pieces = Math.Max(2, (int)(length / 1.1f));
        float step = length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            // Each piece keeps 45 to 100 percent of the height, while the prop still declares the
            // full height.
            float h = height * m.Range(0.45f, 1f);
            m.Box(V(-length / 2f + step * (i + 0.5f), 0, 0), V(step + 0.02f, h, 0.4f), color.Darker(m.Range(0f, 0.12f)));
        }
    });

    public static Prop Rubble(Rgba a, Rgba b) => new("rubble", 2.6f, 2.2f, 0.9f, m =>
    {
        for (int i = 0; i < 7; i++)
        {
            float s = m.Range(0.25f, 0.6f);
            var at = V(m.Range(-0.9f, 0.9f), 0, m.Range(-0.7f, 0.7f));
            // Pieces 0, 3 and 6 are rocks and the rest are slabs with a random turn. Only slabs
            // take that extra random number, so changing the split alters all later pieces.
            if (i % 3 == 0) m.Rock(at, s, s * 1.2f, i % 2 == 0 ? a : b);
            else using (m.At(at, m.Range(0f, 90f))) m.Box(Vector3.Zero, V(s * 1.6f, s * 0.6f, s), i % 2 == 0 ? a : b);
        }
    });

    public static Prop Bollard(Rgba paint) => new("bollard", 0.6f, 0.6f, 0.8f, m =>
    {
        m.Cylinder(Vector3.Zero, 0.26f, 0.6f, 8, paint);
        m.Cylinder(V(0, 0.6f, 0), 0.34f, 0.16f, 8, paint.Darker(0.1f));
    });

    public static Prop Tower(float height, Rgba legs, Rgba tank) => new("tower", 3.2f, 3.2f, height + 3f, m =>
    {
        foreach (var (x, z) in new[] { (-1.3f, -1.3f), (1.3f, -1.3f), (1.3f, 1.3f), (-1.3f, 1.3f) })
            m.Box(V(x, 0, z), V(0.22f, height, 0.22f), legs);
        m.Box(V(0, height * 0.5f, 0), V(2.8f, 0.15f, 0.15f), legs.Darker(0.1f));
        m.Box(V(0, height * 0.5f, 0), V(0.15f, 0.15f, 2.8f), legs.Darker(0.1f));
        // The tank is 2.2 tall and the cone above it 0.8, which makes up the 3 added to the leg
        // height in the declared size.
        m.Cylinder(V(0, height, 0), 1.6f, 2.2f, 10, tank, cap: tank.Lighter(0.1f));
        m.Cylinder(V(0, height + 2.2f, 0), 1.7f, 0.8f, 10, tank.Darker(0.1f), 0f);
    });

    public static Prop Fence(float length, Rgba wood) => new("fence", length, 0.3f, 1.3f, m =>
    {
        // The minimum of 2 also keeps the division by posts - 1 valid. A length of 6 gives 5 posts
        // 1.5 apart; a length of 4 gives 3 posts 2 apart, with a post at each end.
        int posts = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < posts; i++)
            m.Box(new Vector3(-length / 2f + i * length / (posts - 1), 0, 0), new Vector3(0.14f, 1.3f, 0.14f), wood.Darker(0.1f));
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(length, 0.12f, 0.06f), wood);
        m.Box(new Vector3(0, 0.95f, 0), new Vector3(length, 0.12f, 0.06f), wood);
    });

    /// <summary>A market stall: four poles and a striped cloth roof over a counter.</summary>
    public static Prop Stall(Rgba cloth, Rgba wood) => new("stall", 3f, 2.2f, 2.6f, m =>
    {
        foreach (var (x, z) in new[] { (-1.4f, -1f), (1.4f, -1f), (-1.4f, 1f), (1.4f, 1f) })
            m.Box(new Vector3(x, 0, z), new Vector3(0.1f, 2.4f, 0.1f), wood);
        m.Box(new Vector3(0, 0, 0.6f), new Vector3(2.8f, 0.9f, 0.7f), wood.Lighter(0.1f));
        // Five strips of 0.6 fill the full width of 3, and the even ones take the cloth colour, so
        // both edges match.
        for (int i = 0; i < 5; i++)
            m.Box(new Vector3(-1.2f + i * 0.6f, 2.4f, 0), new Vector3(0.6f, 0.08f, 2.3f), i % 2 == 0 ? cloth : Rgba.FromHex("#e8e0cc"));
    });

    public static Prop Well(Rgba stone, Rgba wood) => new("well", 2f, 2f, 2.4f, m =>
    {
        m.Cylinder(Vector3.Zero, 0.95f, 0.8f, 10, stone, cap: Rgba.FromHex("#2a2a2e"));
        // The posts stand on the rim at 0.8 and end at 2.3, running 0.1 into the roof, which
        // starts at 2.2.
        m.Box(new Vector3(-0.85f, 0.8f, 0), new Vector3(0.12f, 1.5f, 0.12f), wood);
        m.Box(new Vector3(0.85f, 0.8f, 0), new Vector3(0.12f, 1.5f, 0.12f), wood);
        m.Roof(new Vector3(0, 2.2f, 0), new Vector3(2.1f, 0.6f, 1.3f), wood.Darker(0.2f), wood);
    });
}
