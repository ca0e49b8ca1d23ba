using System.Collections.Concurrent;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using static Ironyard.Engine.Animation.HumanBone;

namespace Ironyard.Game.Combat.Hostages;

/// <summary>The colours of one civilian: everyday clothes that stay well apart from the soldiers' drab and dark uniforms.</summary>
public sealed record CivilianLook(string Name, Color Skin, Color Hair, Color Shirt, Color Trim, Color Trousers, Color Shoes, bool LongHair)
{
    /// <summary>A man in a white shirt and blue jeans.</summary>
    public static readonly CivilianLook Office = new("Office", Color.Hex("#e0ac83"), Color.Hex("#3b2a1e"), Color.Hex("#f2efe6"), Color.Hex("#c83c3c"), Color.Hex("#3d5f9e"), Color.Hex("#f4f4f4"), false);

    /// <summary>A woman in a bright orange jumper and light trousers.</summary>
    public static readonly CivilianLook Jumper = new("Jumper", Color.Hex("#9c6a48"), Color.Hex("#d9b36a"), Color.Hex("#f08a2e"), Color.Hex("#ffe08a"), Color.Hex("#c8c2b4"), Color.Hex("#7a3f2a"), true);
}

/// <summary>
/// The low-poly bodies of the hostages on the humanoid rig: plain clothes, bare heads, a rope round the
/// wrists and nothing in the hands, so a civilian never reads as one of the soldiers. One mesh per bone,
/// made once per look and shared.
/// </summary>
public static class CivilianBody
{
    private static readonly ConcurrentDictionary<string, Dictionary<HumanBone, Mesh>> Cache = new();
    private static readonly Color Rope = Color.Hex("#c9a66b");

    /// <summary>A civilian is a little slighter than a soldier.</summary>
    public static Proportions ProportionsOf(CivilianLook look) =>
        look.LongHair ? Proportions.Human.Scaled(0.94f) with { ShoulderWidth = 0.17f } : Proportions.Human.Scaled(0.98f) with { ShoulderWidth = 0.19f };

    /// <summary>Builds the skeleton under <paramref name="model"/> and dresses every bone.</summary>
    public static HumanRig Dress(GameObject model, CivilianLook look)
    {
        var p = ProportionsOf(look);
        var rig = HumanoidSkeleton.Build(model, p);
        foreach (var (bone, mesh) in Cache.GetOrAdd(look.Name, _ => BuildMeshes(look, p)))
            rig.GetBone(bone)!.GameObject.AddComponent(new MeshRenderer { Mesh = mesh });
        return rig;
    }

    /// <summary>The meshes of a look, by bone (for checks).</summary>
    public static IReadOnlyDictionary<HumanBone, Mesh> MeshesOf(CivilianLook look) => Cache.GetOrAdd(look.Name, _ => BuildMeshes(look, ProportionsOf(look)));

    private static Dictionary<HumanBone, Mesh> BuildMeshes(CivilianLook c, Proportions p)
    {
        float k = p.UpperLeg / 0.42f;
        string n = "Civilian." + c.Name;
        var m = new Dictionary<HumanBone, Mesh>();

        m[Hips] = new LowPoly()
            .Box(new(0, -0.02f * k, 0), new Vector3(0.3f, 0.16f, 0.19f) * k, c.Trousers)
            .Box(new(0, 0.055f * k, 0), new Vector3(0.31f, 0.03f, 0.2f) * k, Color.Hex("#5a4030")) // belt
            .Build(n + ".Hips");
        m[Spine] = new LowPoly().Box(new(0, 0.07f * k, 0), new Vector3(0.28f, 0.17f, 0.18f) * k, c.Shirt).Build(n + ".Spine");

        // A plain shirt or jumper: no vest, no pouches, no straps.
        float shoulders = p.ShoulderWidth * 2f + 0.05f * k;
        var chest = new LowPoly().Taper(new(0, 0.13f * k, 0), new Vector2(0.29f * k, 0.18f * k), new Vector2(shoulders, 0.2f * k), 0.3f * k, c.Shirt);
        if (c.LongHair)
            chest.Box(new(0, 0.27f * k, 0), new Vector3(0.2f, 0.05f, 0.16f) * k, c.Trim); // collar of the jumper
        else
        {
            chest.Box(new(0, 0.26f * k, 0.085f * k), new Vector3(0.1f, 0.05f, 0.03f) * k, c.Shirt); // open collar
            chest.Box(new(0, 0.13f * k, 0.1f * k), new Vector3(0.035f, 0.22f, 0.01f) * k, c.Trim); // a loose tie
        }
        m[Chest] = chest.Build(n + ".Chest");
        m[Neck] = new LowPoly().Box(new(0, 0.03f * k, 0), new Vector3(0.09f, 0.1f, 0.09f) * k, c.Skin).Build(n + ".Neck");

        // A bare head with hair: never a helmet, a cap or a mask.
        var head = new LowPoly()
            .Box(new(0, 0.11f * k, 0), new Vector3(0.17f, 0.22f, 0.19f) * k, c.Skin)
            .Box(new(0, 0.13f * k, 0.096f * k), new Vector3(0.12f, 0.025f, 0.01f) * k, Color.Hex("#1b1b1b")) // eyes
            .Box(new(0, 0.055f * k, 0.096f * k), new Vector3(0.06f, 0.015f, 0.01f) * k, Color.Hex("#7a3b32")) // mouth
            .Taper(new(0, 0.21f * k, -0.01f * k), new Vector2(0.185f * k, 0.21f * k), new Vector2(0.16f * k, 0.17f * k), 0.06f * k, c.Hair);
        if (c.LongHair) head.Box(new(0, 0.07f * k, -0.085f * k), new Vector3(0.19f, 0.22f, 0.05f) * k, c.Hair);
        else head.Box(new(0, 0.14f * k, -0.09f * k), new Vector3(0.18f, 0.1f, 0.02f) * k, c.Hair);
        m[Head] = head.Build(n + ".Head");

        foreach (bool right in new[] { false, true })
        {
            string side = right ? "R" : "L";
            float armW = 0.085f * k;
            m[right ? RightUpperArm : LeftUpperArm] = new LowPoly()
                .Taper(new(0, -p.UpperArm / 2f, 0), new Vector2(armW * 0.85f, armW * 0.85f), new Vector2(armW, armW), p.UpperArm, c.Shirt)
                .Build($"{n}.{side}UpperArm");
            // Rolled-up sleeves: the forearm is bare skin, with the rope round the wrist.
            var forearm = new LowPoly()
                .Taper(new(0, -p.LowerArm * 0.2f, 0), new Vector2(armW * 0.85f, armW * 0.85f), new Vector2(armW * 0.95f, armW * 0.95f), p.LowerArm * 0.4f, c.Shirt)
                .Taper(new(0, -p.LowerArm * 0.65f, 0), new Vector2(armW * 0.7f, armW * 0.7f), new Vector2(armW * 0.8f, armW * 0.8f), p.LowerArm * 0.5f, c.Skin)
                .Box(new(0, -p.LowerArm * 0.9f, 0), new Vector3(armW * 1.05f, 0.04f * k, armW * 1.05f), Rope);
            m[right ? RightLowerArm : LeftLowerArm] = forearm.Build($"{n}.{side}LowerArm");
            m[right ? RightHand : LeftHand] = new LowPoly()
                .Box(new(0, -0.045f * k, 0.005f), new Vector3(0.07f, 0.09f, 0.045f) * k, c.Skin)
                .Box(new(0, 0.0f, 0), new Vector3(0.075f, 0.025f, 0.06f) * k, Rope)
                .Build($"{n}.{side}Hand");

            float legW = 0.13f * k;
            m[right ? RightUpperLeg : LeftUpperLeg] = new LowPoly()
                .Taper(new(0, -p.UpperLeg / 2f, 0), new Vector2(legW * 0.8f, legW * 0.85f), new Vector2(legW, legW * 1.05f), p.UpperLeg, c.Trousers)
                .Build($"{n}.{side}UpperLeg");
            m[right ? RightLowerLeg : LeftLowerLeg] = new LowPoly()
                .Taper(new(0, -p.LowerLeg / 2f, 0), new Vector2(legW * 0.72f, legW * 0.78f), new Vector2(legW * 0.82f, legW * 0.88f), p.LowerLeg, c.Trousers)
                .Build($"{n}.{side}LowerLeg");
            m[right ? RightFoot : LeftFoot] = new LowPoly()
                .Taper(new(0, -0.03f * k, 0.045f * k), new Vector2(legW * 0.85f, 0.23f * k), new Vector2(legW * 0.8f, 0.18f * k), 0.07f * k, c.Shoes, topShiftZ: -0.03f * k)
                .Build($"{n}.{side}Foot");
        }
        return m;
    }
}
