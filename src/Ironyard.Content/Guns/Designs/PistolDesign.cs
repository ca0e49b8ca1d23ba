/*
 * Builds handguns by adding parts to a GunDraft. Draft sends tier 2 to the revolver layout and the
 * other tiers to the semi-automatic one, where further tier checks add equipment step by step.
 * Both layouts take their variable sizes from gun.Vary and finish by setting the muzzle and grip
 * points. In the semi-automatic the magazine, grip and GripPoint share the same rake and length,
 * so these parts depend on one another.
 */
using System.Numerics;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Handguns: a slide on a frame with a raked grip; the desert tier is a revolver. Higher tiers add a
/// rail, a compensator, a reflex sight, trim and finally glowing strips.
/// </summary>
internal sealed class PistolDesign : IGunDesign
{
    public GunFamily Family => GunFamily.Pistol;

    public void Draft(GunDraft gun)
    {
        if (gun.Tier == 2)
            DraftRevolver(gun);
        else
            DraftSemiAutomatic(gun);
    }

    private static void DraftSemiAutomatic(GunDraft gun)
    {
        var v = gun.Vary;
        float length = v.Range(19.5f, 22.5f);
        float height = v.Range(3.3f, 3.9f);
        float gripLength = v.Range(10f, 11.5f);
        float rake = v.Range(2.2f, 3.0f);
        float gripFront = v.Range(6.0f, 6.8f);

        gun.Shape(GunPartKind.Frame, PartMaterial.Body, 0.4f, 2.6f,
            0.2f, 0.3f, length - 1.2f, 0.3f, length - 1.2f, -1.0f, length - 2.4f, -1.8f, 6.0f, -1.8f, 0.2f, -1.4f);
        CommonParts.PistolGrip(gun, -0.2f, gripFront, -0.6f, gripLength, rake, fingerGrooves: gun.Tier >= 3);
        // The grip hangs from y = -0.6, so this is its lower end. By then it has moved back by the
        // full rake, which is why the magazine parts below subtract rake from their x positions.
        float gripBottom = -0.6f - gripLength;
        // Each round above 12 lengthens the magazine by 0.12. 20 rounds give 0.96, 12 or fewer are
        // clamped to 0, and from 54 on the limit of 5 applies, which keeps very large magazines in
        // proportion.
        float extension = Math.Clamp((gun.Record.Capacity - 12) * 0.12f, 0f, 5f);
        // Short extensions get no metal section: 14 rounds give 0.24 and are skipped, 15 give 0.36
        // and are drawn. The base plate after it is added either way and moves down with the
        // extension.
        if (extension > 0.3f)
        {
            gun.Box(GunPartKind.Magazine, PartMaterial.Metal, -rake + 0.4f, gripBottom - extension, gripFront - rake - 0.6f, gripBottom + 0.6f, 2.2f, 0.3f);
        }
        gun.Box(GunPartKind.Magazine, gun.Tier >= 4 ? PartMaterial.Accent : PartMaterial.Body,
            -rake - 0.2f, gripBottom - extension - 0.9f, gripFront - rake - 0.1f, gripBottom - extension + 0.1f, 2.6f, 0.35f);
        CommonParts.TriggerGroup(gun, gripFront - 0.6f, gripFront + 4.8f, -1.6f, 2.8f, 0.55f);
        gun.Shape(GunPartKind.Frame, PartMaterial.Body, 0.5f, 2.4f, -1.6f, 0.2f, 0.8f, 0.2f, 0.8f, -1.4f, -0.4f, -1.2f);
        if (gun.Tier <= 1)
            gun.Box(GunPartKind.Bolt, PartMaterial.Metal, -1.1f, 0.8f, 0.6f, 2.4f, 1.0f, 0.45f);

        float barrelAxis = height * 0.48f;
        // Tier 2 never gets here, so this covers every semi-automatic above tier 1. The barrel
        // then ends at length + 3, level with the front of the compensator box added further down;
        // the two offsets have to stay equal.
        bool compensated = gun.Tier >= 3;
        float muzzleX = length + (compensated ? 3.0f : 0.5f);
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, length - 0.6f, barrelAxis - 0.7f, muzzleX, barrelAxis + 0.7f, 1.4f, 0.2f, roundSection: true);
        gun.Shape(GunPartKind.Slide, PartMaterial.Body, 0.35f, 2.4f,
            0f, 0f, length, 0f, length, height - 0.9f, length - 1.4f, height, 0.3f, height, 0f, height - 0.6f);
        CommonParts.Grooves(gun, 0.8f, 3.9f, 0.5f, height - 0.5f, 5, -0.35f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, length * 0.42f, height - 1.5f, length * 0.62f, height - 0.35f, 0.1f, 0.25f);
        CommonParts.IronSights(gun, 1.4f, length - 1.5f, height, 0.55f);
        if (gun.Tier >= 1)
            CommonParts.Vents(gun, length - 6.5f, length - 2.0f, -1.0f, 0.5f, 3);
        if (compensated)
        {
            gun.Box(GunPartKind.Muzzle, PartMaterial.Body, length - 0.1f, 0.15f, length + 3.0f, height - 0.35f, 2.4f, 0.45f);
            CommonParts.Vents(gun, length + 0.4f, length + 2.7f, height - 0.9f, 0.6f, 2);
        }
        if (gun.Tier >= 4)
            CommonParts.RedDot(gun, 3.6f, 8.6f, height, 2.6f);
        // With a height of 3.5 the trim line lies between 0.77 and 1.17, and the upper glow strip
        // of tier 6 at 2.17, so both fit on the slide without touching. The second strip, at -0.5,
        // belongs to the frame.
        if (gun.Tier >= 5)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, 4.6f, height * 0.22f, length - 2.2f, height * 0.22f + 0.4f, 2.5f, 0.2f);
        if (gun.Tier >= 6)
        {
            CommonParts.GlowStrip(gun, 5.0f, length - 2.6f, height * 0.62f, 0.5f);
            CommonParts.GlowStrip(gun, 1.0f, length - 3.0f, -0.5f, 0.4f);
        }
        gun.MuzzlePoint = new Vector2(muzzleX, barrelAxis);
        // The hand sits 40% of the way down the grip, where the rake has moved it back by 40% as
        // well. A front of 6.4, a rake of 2.5 and a length of 10 give (2.2, -4.6).
        gun.GripPoint = new Vector2(gripFront * 0.5f - rake * 0.4f, -0.6f - gripLength * 0.4f);
    }

    private static void DraftRevolver(GunDraft gun)
    {
        // Only the barrel length varies. Grip, frame and cylinder are fixed, so the GripPoint can
        // be a constant while the parts ahead of frameFront stretch with the barrel.
        var v = gun.Vary;
        float barrel = v.Range(9f, 12f);
        float frameFront = 9.5f;
        float muzzleX = frameFront + barrel;

        CommonParts.PistolGrip(gun, -1.4f, 3.4f, -0.6f, 8.8f, 3.2f, fingerGrooves: true);
        CommonParts.TriggerGroup(gun, 3.0f, 7.6f, -1.0f, 2.6f, 0.55f);
        gun.Box(GunPartKind.Bolt, PartMaterial.Metal, -1.6f, 2.6f, 1.2f, 4.8f, 1.0f, 0.6f);
        gun.Shape(GunPartKind.Frame, PartMaterial.Body, 0.5f, 2.6f,
            -0.8f, -1.2f, frameFront, -1.2f, frameFront, 4.0f, 1.0f, 4.4f, -0.8f, 3.4f);
        gun.Box(GunPartKind.Barrel, PartMaterial.Body, frameFront - 0.5f, 0.4f, frameFront + barrel * 0.55f, 1.6f, 1.2f, 0.4f, roundSection: true);
        gun.Box(GunPartKind.Barrel, PartMaterial.Body, frameFront - 0.5f, 1.5f, muzzleX, 3.8f, 1.6f, 0.35f, roundSection: true);
        gun.Box(GunPartKind.Rail, PartMaterial.Metal, frameFront, 3.7f, muzzleX - 0.3f, 4.4f, 0.8f, 0.2f);
        // The number of openings follows the rib's length, cut to a whole number: a barrel of 10
        // gives 5 and one of 12 gives 6.
        CommonParts.Vents(gun, frameFront + 0.8f, muzzleX - 1.2f, 4.05f, 0.35f, (int)(barrel / 1.8f), 0.6f);
        gun.Shape(GunPartKind.Sight, PartMaterial.Metal, 0.2f, 0.4f, muzzleX - 1.4f, 4.2f, muzzleX - 0.3f, 4.2f, muzzleX - 0.4f, 5.0f, muzzleX - 1.0f, 5.0f);
        gun.Box(GunPartKind.Cylinder, PartMaterial.Metal, 1.4f, -0.8f, 8.2f, 3.7f, 3.6f, 0.7f, roundSection: true);
        // One long flute on either side of the band at 1.3 to 1.7. Their centres at 2.5 and 0.5
        // are equally far from its middle at 1.5.
        CommonParts.Vents(gun, 2.0f, 7.6f, 2.5f, 0.6f, 1, 0.9f);
        CommonParts.Vents(gun, 2.0f, 7.6f, 0.5f, 0.6f, 1, 0.9f);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, 1.4f, 1.3f, 8.2f, 1.7f, 3.7f, 0.2f);
        // 2.65 is the middle of the main barrel, which spans 1.5 to 3.8. The shorter tube beneath
        // it plays no part.
        gun.MuzzlePoint = new Vector2(muzzleX, 2.65f);
        gun.GripPoint = new Vector2(-0.5f, -4.5f);
    }
}
