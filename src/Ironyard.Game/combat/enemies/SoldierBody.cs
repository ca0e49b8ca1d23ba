/*
 * Makes the meshes for soldiers' bodies and the things they hold out of boxes, tapers, prisms and
 * balls. Dress is the way in for a body: it takes the kind's proportions, builds the skeleton from
 * them, fetches the meshes from the cache or builds them, and hangs a renderer on each bone that
 * has one. The held things come from their own methods and a second cache. Cached meshes are
 * shared, so changing one after it is built changes every object that shows it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Rendering;
using static Ironyard.Engine.Animation.HumanBone;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// The low-poly bodies of the soldiers: one mesh per bone, made once per kind and grade and shared by
/// every soldier and ragdoll of that look. Each kind has its own outline (helmet, armour, shield,
/// bandolier, scarf) so that it reads at a glance across a map.
/// </summary>
public static class SoldierBody
{
    /// <summary>
    /// Keyed by kind and grade together. The proportions are left out of the key because they
    /// follow from the kind alone; if they ever vary between soldiers of one kind, they must join
    /// it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Dictionary<HumanBone, Mesh>> Cache = new();
    /// <summary>
    /// Holds guns, shield, bomb and knife in one dictionary, so each needs a key of its own; the
    /// "Gun." prefix keeps the guns apart from the rest.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Props = new();

    /// <summary>
    /// The trooper's shoulder and hip widths replace what Scaled gave: 0.3 × 1.25 = 0.375 and 0.13
    /// × 1.25 = 0.1625.
    /// </summary>
    public static Proportions ProportionsOf(SoldierKind kind) => kind switch
    {
        SoldierKind.Trooper => Proportions.Human.Scaled(1.25f) with { ShoulderWidth = 0.3f * 1.25f, HipWidth = 0.13f * 1.25f },
        SoldierKind.KnifeThrower => Proportions.Human.Scaled(0.97f),
        _ => Proportions.Human,
    };

    /// <summary>Builds the skeleton under <paramref name="model"/> and dresses every bone.</summary>
    public static HumanRig Dress(GameObject model, SoldierKind kind, char grade)
    {
        var p = ProportionsOf(kind);
        // Skeleton and meshes must come from the same proportions, or the limbs would not reach
        // from joint to joint.
        var rig = HumanoidSkeleton.Build(model, p);
        var meshes = MeshesFor(kind, grade, p);
        foreach (var (bone, mesh) in meshes)
        {
            // BuildMeshes may only fill in bones that the skeleton has: a missing one comes back
            // as null here and throws on the next line.
            var t = rig.GetBone(bone)!;
            t.GameObject.AddComponent(new MeshRenderer { Mesh = mesh });
        }
        return rig;
    }

    private static Dictionary<HumanBone, Mesh> MeshesFor(SoldierKind kind, char grade, Proportions p) =>
        Cache.GetOrAdd($"{kind}{grade}", _ => BuildMeshes(kind, SoldierLook.For(kind, grade), p));

    private static Dictionary<HumanBone, Mesh> BuildMeshes(SoldierKind kind, SoldierLook c, Proportions p)
    {
        bool robot = kind == SoldierKind.Trooper;
        // Sizes written as plain numbers are multiplied by k, while lengths taken from p are
        // already scaled and must not be multiplied again. An upper leg of 0.525 gives k = 1.25.
        float k = p.UpperLeg / 0.42f; // overall size
        var m = new Dictionary<HumanBone, Mesh>();
        string n = kind.ToString();

        // Pelvis and belly.
        var hips = new LowPoly()
            .Box(new(0, -0.02f * k, 0), new Vector3(0.32f, 0.17f, 0.2f) * k, c.Pants)
            .Box(new(0, 0.06f * k, 0), new Vector3(0.34f, 0.05f, 0.22f) * k, robot ? c.Accent : c.Boots);
        if (kind == SoldierKind.Bomber) hips.Ball(new(0.12f * k, 0.02f * k, 0.12f * k), new Vector3(0.05f) * k, Color.Hex("#2b2b2b"));
        // Three thin blades on the front of the belt, at x -0.1, -0.04 and 0.02 before scaling.
        if (kind == SoldierKind.KnifeThrower)
            for (int i = 0; i < 3; i++) hips.Box(new((-0.1f + i * 0.06f) * k, 0.0f, 0.115f * k), new Vector3(0.02f, 0.12f, 0.01f) * k, c.Gun);
        m[Hips] = hips.Build($"{n}.Hips");
        m[Spine] = new LowPoly().Box(new(0, 0.07f * k, 0), new Vector3(robot ? 0.26f : 0.3f, 0.17f, 0.19f) * k, robot ? c.Pants : c.Shirt).Build($"{n}.Spine");

        // Chest: the silhouette-maker.
        var chest = new LowPoly();
        // Full width across both shoulders plus a small margin: a ShoulderWidth of 0.375 with k
        // 1.25 gives 0.75 + 0.05 = 0.8.
        float shoulders = p.ShoulderWidth * 2f + 0.04f * k;
        // The first size is the lower end and the second the upper, so the chest widens from the
        // waist to the shoulders. The kind's armour below is laid over this shirt and has to be
        // larger to show.
        chest.Taper(new(0, 0.13f * k, 0), new Vector2(0.32f * k, 0.2f * k), new Vector2(shoulders, 0.22f * k), 0.3f * k, c.Shirt);
        switch (kind)
        {
            case SoldierKind.Trooper:
                chest.Taper(new(0, 0.15f * k, 0.01f), new Vector2(0.42f * k, 0.27f * k), new Vector2(shoulders + 0.08f * k, 0.3f * k), 0.32f * k, c.Vest);
                chest.Box(new(0, 0.16f * k, 0.16f * k), new Vector3(0.16f, 0.12f, 0.02f) * k, c.Accent); // reactor plate
                chest.Box(new(0, 0.22f * k, -0.17f * k), new Vector3(0.3f, 0.3f, 0.1f) * k, c.Pants); // back pack
                foreach (float s in new[] { -1f, 1f })
                    chest.Taper(new(s * (p.ShoulderWidth + 0.02f * k), 0.3f * k, 0), new Vector2(0.2f * k, 0.22f * k), new Vector2(0.14f * k, 0.16f * k), 0.1f * k, c.Helmet);
                break;
            case SoldierKind.ShieldBearer:
                chest.Taper(new(0, 0.14f * k, 0), new Vector2(0.36f * k, 0.24f * k), new Vector2(shoulders, 0.25f * k), 0.28f * k, c.Vest);
                // The band's front lies at 0.128 + 0.005 = 0.133, just ahead of the vest, whose
                // half depth is at most 0.125. Details have to stand out like this, since faces in
                // the same plane would flicker.
                chest.Box(new(0, 0.2f * k, 0.128f * k), new Vector3(0.2f, 0.05f, 0.01f) * k, c.Accent); // a bright band
                break;
            case SoldierKind.Bomber:
                chest.Box(new(0, 0.12f * k, 0), new Vector3(0.35f, 0.26f, 0.235f) * k, c.Vest);
                // A bandolier of round charges across the chest.
                for (int i = 0; i < 5; i++)
                {
                    // Runs 0, 0.25, 0.5, 0.75, 1, taking the charges from (-0.14, 0.25) down to
                    // (0.14, 0.05) before scaling. The divisor must stay a float: whole-number
                    // division would put the first four in one place.
                    float t = i / 4f;
                    chest.Ball(new((-0.14f + 0.28f * t) * k, (0.25f - 0.2f * t) * k, 0.125f * k), new Vector3(0.035f) * k, c.Accent);
                }
                break;
            case SoldierKind.KnifeThrower:
                chest.Box(new(0, 0.27f * k, 0), new Vector3(0.26f, 0.06f, 0.2f) * k, c.Accent); // scarf
                chest.Box(new(0.08f * k, 0.2f * k, -0.12f * k), new Vector3(0.06f, 0.24f, 0.03f) * k, c.Accent, VectorMath.Euler(0, 0, -20)); // scarf tail
                break;
            default:
                chest.Box(new(0, 0.12f * k, 0), new Vector3(0.35f, 0.25f, 0.24f) * k, c.Vest);
                // Pouches 0.065 wide at steps of 0.09, which leaves gaps of 0.025. Their backs
                // sink into the vest, so no slit shows behind them.
                for (int i = 0; i < 3; i++) chest.Box(new((-0.09f + i * 0.09f) * k, 0.05f * k, 0.13f * k), new Vector3(0.065f, 0.08f, 0.035f) * k, c.Pants);
                chest.Box(new(-0.1f * k, 0.22f * k, 0.125f * k), new Vector3(0.05f, 0.025f, 0.01f) * k, c.Accent);
                break;
        }
        m[Chest] = chest.Build($"{n}.Chest");

        m[Neck] = new LowPoly().Box(new(0, 0.03f * k, 0), new Vector3(0.1f, 0.1f, 0.1f) * k, robot ? c.Pants : c.Skin).Build($"{n}.Neck");
        m[Head] = HeadMesh(kind, c, k).Build($"{n}.Head");

        // Arms and legs.
        foreach (bool right in new[] { false, true })
        {
            string side = right ? "R" : "L";
            float armW = (robot ? 0.14f : 0.1f) * k;
            // Limbs hang down -y from their joint, so the centre sits at half the length and the
            // top at the origin. The lower end is 0.85 of armW, the same as the forearm's upper
            // end, so the two meet evenly at the elbow.
            var upperArm = new LowPoly().Taper(new(0, -p.UpperArm / 2f, 0), new Vector2(armW * 0.85f, armW * 0.85f), new Vector2(armW, armW), p.UpperArm, c.Shirt);
            if (kind == SoldierKind.Trooper) upperArm.Box(new(0, -0.05f * k, 0), new Vector3(armW * 1.25f, 0.1f * k, armW * 1.2f), c.Vest);
            m[right ? RightUpperArm : LeftUpperArm] = upperArm.Build($"{n}.{side}UpperArm");
            var forearm = new LowPoly().Taper(new(0, -p.LowerArm / 2f, 0), new Vector2(armW * 0.75f, armW * 0.75f), new Vector2(armW * 0.85f, armW * 0.85f), p.LowerArm, robot ? c.Pants : c.Shirt);
            // Covers the forearm from 67% to 97% of its length, and is wider than the arm so that
            // it encloses it.
            forearm.Box(new(0, -p.LowerArm * 0.82f, 0), new Vector3(armW * 0.95f, p.LowerArm * 0.3f, armW * 0.95f), robot ? c.Helmet : c.Gloves);
            if (robot && right) forearm.Prism(new(0, -p.LowerArm * 0.85f, 0), 0.07f * k, 0.3f * k, 6, c.Gun); // the arm cannon
            m[right ? RightLowerArm : LeftLowerArm] = forearm.Build($"{n}.{side}LowerArm");
            m[right ? RightHand : LeftHand] = new LowPoly().Box(new(0, -0.05f * k, 0.005f), new Vector3(0.08f, 0.1f, 0.06f) * k, robot ? c.Gun : c.Gloves).Build($"{n}.{side}Hand");

            float legW = (robot ? 0.18f : 0.145f) * k;
            var thigh = new LowPoly().Taper(new(0, -p.UpperLeg / 2f, 0), new Vector2(legW * 0.8f, legW * 0.85f), new Vector2(legW, legW * 1.05f), p.UpperLeg, c.Pants);
            // The right leg is on +x, so the sign puts each pocket on the outer side of its thigh.
            if (kind == SoldierKind.Rifleman || kind == SoldierKind.Bomber)
                thigh.Box(new((right ? 1f : -1f) * legW * 0.55f, -p.UpperLeg * 0.45f, 0), new Vector3(0.04f, 0.1f, 0.09f) * k, c.Vest); // leg pocket
            m[right ? RightUpperLeg : LeftUpperLeg] = thigh.Build($"{n}.{side}UpperLeg");
            var shin = new LowPoly().Taper(new(0, -p.LowerLeg / 2f, 0), new Vector2(legW * 0.75f, legW * 0.8f), new Vector2(legW * 0.85f, legW * 0.9f), p.LowerLeg, c.Pants);
            // Reaches from 0.025 above the knee joint to 0.065 below it, before scaling, and so
            // covers the seam between thigh and shin.
            shin.Box(new(0, -0.02f * k, 0.02f * k), new Vector3(legW * 0.9f, 0.09f * k, legW * 0.7f), robot ? c.Helmet : c.Vest); // knee pad
            shin.Box(new(0, -p.LowerLeg * 0.85f, 0), new Vector3(legW * 0.95f, p.LowerLeg * 0.3f, legW), c.Boots);
            m[right ? RightLowerLeg : LeftLowerLeg] = shin.Build($"{n}.{side}LowerLeg");
            // The sole runs from -0.08 to 0.18 along z, before scaling. The top is 0.06 shorter
            // and shifted back by 0.03, so its rear edge is also at -0.08: the heel stays upright
            // and only the toe slopes.
            m[right ? RightFoot : LeftFoot] = new LowPoly()
                .Taper(new(0, -0.035f * k, 0.05f * k), new Vector2(legW * 0.95f, 0.26f * k), new Vector2(legW * 0.85f, 0.2f * k), 0.08f * k, c.Boots, topShiftZ: -0.03f * k)
                .Build($"{n}.{side}Foot");
        }
        return m;
    }

    private static LowPoly HeadMesh(SoldierKind kind, SoldierLook c, float k)
    {
        var head = new LowPoly();
        // Kinds whose face is covered build the whole head here and return. The others go on to
        // the bare face below and get only their headgear from the second switch.
        switch (kind)
        {
            case SoldierKind.Trooper:
                head.Taper(new(0, 0.12f * k, 0), new Vector2(0.24f * k, 0.26f * k), new Vector2(0.2f * k, 0.22f * k), 0.24f * k, c.Helmet);
                head.Box(new(0, 0.14f * k, 0.12f * k), new Vector3(0.2f, 0.05f, 0.03f) * k, c.Accent); // the glowing visor
                head.Prism(new(0.09f * k, 0.3f * k, -0.04f * k), 0.012f * k, 0.12f * k, 4, c.Gun); // antenna
                return head;
            case SoldierKind.KnifeThrower:
                head.Box(new(0, 0.12f * k, 0), new Vector3(0.19f, 0.23f, 0.21f) * k, c.Shirt); // hood
                // The front is at 0.11 and the hood's at 0.105, so the slit shows by 0.005 before
                // scaling.
                head.Box(new(0, 0.14f * k, 0.1f * k), new Vector3(0.15f, 0.05f, 0.02f) * k, c.Skin); // eye slit
                head.Box(new(0, 0.2f * k, -0.02f * k), new Vector3(0.2f, 0.035f, 0.22f) * k, c.Accent); // headband
                return head;
        }
        head.Box(new(0, 0.11f * k, 0), new Vector3(0.18f, 0.22f, 0.2f) * k, c.Skin);
        head.Box(new(0, 0.13f * k, 0.1f * k), new Vector3(0.13f, 0.03f, 0.01f) * k, Color.Hex("#1b1b1b")); // eyes
        switch (kind)
        {
            case SoldierKind.ShieldBearer:
                head.Taper(new(0, 0.2f * k, -0.005f), new Vector2(0.23f * k, 0.25f * k), new Vector2(0.19f * k, 0.21f * k), 0.17f * k, c.Helmet);
                head.Box(new(0, 0.12f * k, 0.112f * k), new Vector3(0.19f, 0.1f, 0.01f) * k, Color.Hex("#9fb4c8")); // face shield
                break;
            case SoldierKind.Bomber:
                head.Taper(new(0.02f * k, 0.22f * k, 0), new Vector2(0.21f * k, 0.22f * k), new Vector2(0.16f * k, 0.18f * k), 0.06f * k, c.Helmet); // beret
                head.Box(new(0, 0.06f * k, 0.1f * k), new Vector3(0.15f, 0.05f, 0.02f) * k, c.Boots); // beard
                break;
            default:
                head.Taper(new(0, 0.2f * k, -0.01f), new Vector2(0.22f * k, 0.25f * k), new Vector2(0.15f * k, 0.17f * k), 0.13f * k, c.Helmet);
                head.Box(new(0, 0.16f * k, 0.125f * k), new Vector3(0.16f, 0.04f, 0.02f) * k, c.Accent); // goggles strap / band
                break;
        }
        return head;
    }

    // ---- Held things ------------------------------------------------------------------------------------

    /// <summary>The gun of a kind, barrel along +z, grip at the origin, sights up (+y).</summary>
    public static Mesh GunMesh(SoldierKind kind, char grade) => Props.GetOrAdd($"Gun.{kind}{grade}", _ =>
    {
        var c = SoldierLook.For(kind, grade);
        var g = new LowPoly();
        // Sizes are absolute, not multiplied by a soldier's k. GunPoints repeats the barrel ends
        // by hand, 0.01 further out: 0.15 becomes 0.16 for the shield bearer, 0.45 becomes 0.46
        // for the bomber and 0.55 becomes 0.56 for the default. Change both together, or the
        // muzzle point will no longer sit at the barrel's tip.
        switch (kind)
        {
            case SoldierKind.ShieldBearer:
                g.Box(new(0, 0.03f, 0.06f), new Vector3(0.035f, 0.05f, 0.18f), c.Gun);
                g.Box(new(0, -0.03f, 0f), new Vector3(0.03f, 0.09f, 0.04f), c.Gun, VectorMath.Euler(-15, 0, 0));
                break;
            case SoldierKind.Bomber:
                g.Box(new(0, 0.02f, 0.1f), new Vector3(0.05f, 0.07f, 0.38f), c.Gun);
                // A prism stands along y, so the turn of 90 degrees about x lays the barrel along
                // z.
                g.Prism(new(0, 0.03f, 0.36f), 0.014f, 0.18f, 5, c.Gun, VectorMath.Euler(90, 0, 0));
                g.Box(new(0, -0.08f, 0.14f), new Vector3(0.035f, 0.12f, 0.05f), c.Gun, VectorMath.Euler(15, 0, 0));
                g.Box(new(0, 0.0f, -0.14f), new Vector3(0.04f, 0.08f, 0.16f), Color.Hex("#6b4a2b"));
                break;
            default:
                g.Box(new(0, 0.02f, 0.1f), new Vector3(0.05f, 0.08f, 0.46f), c.Gun);
                g.Prism(new(0, 0.03f, 0.42f), 0.013f, 0.26f, 5, c.Gun, VectorMath.Euler(90, 0, 0));
                g.Box(new(0, -0.09f, 0.15f), new Vector3(0.035f, 0.14f, 0.055f), c.Gun, VectorMath.Euler(18, 0, 0)); // magazine
                // The stock is brown for grade 'M' and gun-coloured otherwise, one reason why the
                // grade is part of the cache key.
                g.Box(new(0, 0.0f, -0.2f), new Vector3(0.045f, 0.09f, 0.2f), grade == 'M' ? Color.Hex("#6b4a2b") : c.Gun);
                g.Box(new(0, 0.075f, 0.08f), new Vector3(0.03f, 0.03f, 0.1f), c.Gun); // sight
                break;
        }
        return g.Build($"Gun.{kind}{grade}");
    });

    /// <summary>Where a gun's muzzle and fore-end are, in the gun's space.</summary>
    public static (Vector3 Muzzle, Vector3 ForeEnd) GunPoints(SoldierKind kind) => kind switch
    {
        SoldierKind.ShieldBearer => (new(0, 0.035f, 0.16f), new(0, -0.03f, 0.02f)),
        SoldierKind.Bomber => (new(0, 0.03f, 0.46f), new(0, -0.03f, 0.15f)),
        _ => (new(0, 0.03f, 0.56f), new(0, -0.035f, 0.15f)),
    };

    /// <summary>
    /// One mesh serves all bearers because its colours are fixed. Window and band stand out on the
    /// +z face and the handle on the -z face, so the bearer's side is -z.
    /// </summary>
    public static Mesh ShieldMesh() => Props.GetOrAdd("Shield", _ =>
        new LowPoly()
            .Box(Vector3.Zero, new Vector3(0.56f, 0.95f, 0.04f), Color.Hex("#2c3d5c"))
            .Box(new(0, 0.22f, 0.025f), new Vector3(0.36f, 0.14f, 0.015f), Color.Hex("#a9c4dc")) // window
            .Box(new(0, -0.16f, 0.025f), new Vector3(0.44f, 0.05f, 0.015f), Color.Hex("#ffd23f")) // band
            .Box(new(0, 0, -0.03f), new Vector3(0.08f, 0.3f, 0.03f), Color.Hex("#1b1b1b")) // handle
            .Build("Shield"));

    /// <summary>
    /// The cap spans 0.06 to 0.09 in height, so its foot is sunk into the ball, whose top is at
    /// 0.07.
    /// </summary>
    public static Mesh BombMesh() => Props.GetOrAdd("Bomb", _ =>
        new LowPoly().Ball(Vector3.Zero, new Vector3(0.07f), Color.Hex("#2b2b2b")).Box(new(0, 0.075f, 0), new Vector3(0.03f, 0.03f, 0.03f), Color.Hex("#f2c14e")).Build("Bomb"));

    /// <summary>
    /// The origin is where blade and handle meet, with the blade pointing along +z like the guns'
    /// barrels. The handle reaches 0.005 past the origin into the blade, which leaves no gap.
    /// </summary>
    public static Mesh KnifeMesh() => Props.GetOrAdd("Knife", _ =>
        new LowPoly()
            .Box(new(0, 0, 0.1f), new Vector3(0.012f, 0.035f, 0.2f), Color.Hex("#d5dae2"))
            .Box(new(0, 0, -0.04f), new Vector3(0.02f, 0.03f, 0.09f), Color.Hex("#3a2418"))
            .Build("Knife"));
}
