/*
 * Builds the geometry of launchers by adding parts to a GunDraft. Draft picks one of four layout
 * methods from the tier, and two of those hand the draft on to a helper, for the rocket in the
 * tube or for a second tube. Each layout takes its variable sizes from gun.Vary and places the
 * parts relative to them, with x growing towards the muzzle and y upwards. The draft also receives
 * a MuzzlePoint and a GripPoint, which have to move along with the parts they mark. The class
 * itself holds no state.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Launchers: a shoulder tube with a rocket in its mouth, a wide bazooka, a revolving grenade launcher
/// and, at the very top, a glowing rocket pod.
/// </summary>
internal sealed class LauncherDesign : IGunDesign
{
    public GunFamily Family => GunFamily.Launcher;

    public void Draft(GunDraft gun)
    {
        // Tiers without a case of their own, such as 0, 1 and 4, fall to the rocket tube. The
        // layouts test the tier again for extras, so moving a tier to another case also changes
        // which of those extras can appear.
        switch (gun.Tier)
        {
            case 3:
                DraftRevolving(gun);
                break;
            case 2 or 5:
                DraftBazooka(gun);
                break;
            case 6:
                DraftRocketPod(gun);
                break;
            default:
                DraftRocketTube(gun);
                break;
        }
    }

    private static void DraftRocketTube(GunDraft gun)
    {
        // The tube is centred on y = 0, so -radius is its underside and +radius its top.
        // Lengthwise positions are mostly fractions of the tube length, which keeps the layout in
        // proportion: with a tube of 40 the main grip starts at 13.6 and the handguard runs from
        // 12 to 24.8.
        var v = gun.Vary;
        float tube = v.Range(40f, 46f);
        float radius = 2.5f;

        // Grips start 0.3 above the underside so that they sink into the tube and leave no gap.
        // The trigger group begins 3.6 after the grip's rear edge, inside the grip's width of 4.2,
        // for the same reason.
        CommonParts.PistolGrip(gun, tube * 0.34f, tube * 0.34f + 4.2f, -radius + 0.3f, 8.5f, 2.0f);
        CommonParts.TriggerGroup(gun, tube * 0.34f + 3.6f, tube * 0.34f + 8f, -radius + 0.3f, 2.6f, 0.6f);
        CommonParts.PistolGrip(gun, tube * 0.15f, tube * 0.15f + 4.0f, -radius + 0.3f, 7.5f, 1.4f);
        // The rear cone widens from the tube's half-height of 2.5 to 3.6 at x = -6.5. It reaches
        // 0.5 into the tube, so the two outlines overlap.
        gun.Shape(GunPartKind.Tube, PartMaterial.Metal, 0.4f, 7f,
            -6.5f, -3.6f, 0.5f, -radius, 0.5f, radius, -6.5f, 3.6f);
        gun.Box(GunPartKind.Tube, PartMaterial.Body, 0f, -radius, tube, radius, radius * 2, 0.5f, roundSection: true);
        gun.Box(GunPartKind.Handguard, PartMaterial.Furniture, tube * 0.3f, -radius - 0.8f, tube * 0.62f, radius + 0.8f, radius * 2 + 1.6f, 1.0f, roundSection: true);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, tube * 0.08f, -radius, tube * 0.08f + 1.4f, radius, radius * 2 + 0.1f);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, tube - 2.5f, -radius - 0.4f, tube, radius + 0.4f, radius * 2 + 0.8f, 0.4f);
        // The rocket starts 0.5 inside the mouth. Its radius of 3.6 to 4.4 exceeds the tube's 2.5,
        // so the head bulges beyond the tube. This call also sets the MuzzlePoint, which this
        // method does not do itself.
        Warhead(gun, tube - 0.5f, v.Range(13f, 16f), v.Range(3.6f, 4.4f));
        gun.Box(GunPartKind.Sight, PartMaterial.Metal, tube * 0.45f, radius + 0.2f, tube * 0.45f + 1.4f, radius + 2.6f, 1.0f, 0.3f);
        // Of the tiers sent here, 4 gets a rail and scope where the lower ones get a second open
        // sight. The scope's last argument, radius + 1.1, lies 0.1 below the rail's top edge at
        // radius + 1.2, so the mount touches the rail.
        if (gun.Tier >= 4)
        {
            gun.Box(GunPartKind.Rail, PartMaterial.Metal, tube * 0.42f, radius + 0.3f, tube * 0.6f, radius + 1.2f, 1.4f, 0.2f);
            CommonParts.Scope(gun, tube * 0.4f, tube * 0.62f, radius + 4.2f, 0.9f, 1.6f, radius + 1.1f);
        }
        else
        {
            gun.Box(GunPartKind.Sight, PartMaterial.Metal, tube * 0.72f, radius + 0.2f, tube * 0.72f + 1.0f, radius + 2.0f, 1.0f, 0.3f);
        }
        gun.GripPoint = new Vector2(tube * 0.34f, -6f);
    }

    private static void Warhead(GunDraft gun, float left, float length, float radius)
    {
        // The outline follows the lower edge forward to the tip and returns along its mirror image
        // above y = 0, so a change to one half needs the same change in the other. The curves meet
        // at 45% of the length with level control points, which makes the widest place smooth,
        // while the slanted controls near the end leave a pointed tip.
        var head = new PathBuilder(left, -1.8f)
            .LineTo(left + length * 0.22f, -1.8f)
            .QuadTo(left + length * 0.3f, -radius, left + length * 0.45f, -radius)
            .CubicTo(left + length * 0.7f, -radius, left + length * 0.9f, -radius * 0.5f, left + length, 0f)
            .CubicTo(left + length * 0.9f, radius * 0.5f, left + length * 0.7f, radius, left + length * 0.45f, radius)
            .QuadTo(left + length * 0.3f, radius, left + length * 0.22f, 1.8f)
            .LineTo(left, 1.8f)
            .Close();
        gun.Add(GunPartKind.Warhead, PartMaterial.Accent, head, radius * 2, roundSection: true);
        // This band straddles the widest place at 45% of the length and is kept to 98% of the
        // radius so that it stays close to the outline. With left = 39.5 and length = 14 it runs
        // from 45.38 to 46.5.
        gun.Box(GunPartKind.Warhead, PartMaterial.Metal, left + length * 0.42f, -radius * 0.98f, left + length * 0.5f, radius * 0.98f, radius * 2, 0.2f);
        gun.Box(GunPartKind.Warhead, PartMaterial.Metal, left + length * 0.9f, -0.5f, left + length + 0.4f, 0.5f, 1f, 0.3f);
        // The muzzle is the tip of the rocket's outline, not the end of the metal cap, which
        // reaches 0.4 further. For left = 39.5 and length = 14 that gives x = 53.5.
        gun.MuzzlePoint = new Vector2(left + length, 0f);
    }

    private static void DraftBazooka(GunDraft gun)
    {
        var v = gun.Vary;
        float tube = v.Range(46f, 52f);
        float radius = 3.0f;

        // A shoulder rest that hangs under the rear of the tube at fixed x positions, unlike the
        // grips, which shift with the tube length. Its upper edge lies 0.5 inside the tube.
        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.8f, 3f,
            6f, -radius + 0.5f, 16f, -radius + 0.5f, 15f, -radius - 3.2f, 7f, -radius - 3.2f);
        CommonParts.PistolGrip(gun, tube * 0.36f, tube * 0.36f + 4.4f, -radius + 0.4f, 8.5f, 2.2f);
        CommonParts.TriggerGroup(gun, tube * 0.36f + 3.8f, tube * 0.36f + 8.4f, -radius + 0.4f, 2.6f, 0.6f);
        CommonParts.PistolGrip(gun, tube * 0.58f, tube * 0.58f + 3.6f, -radius + 0.4f, 6.5f, 0.6f, texture: false);
        gun.Shape(GunPartKind.Tube, PartMaterial.Metal, 0.5f, 7f,
            -4f, -radius - 1.4f, 0.5f, -radius + 0.2f, 0.5f, radius - 0.2f, -4f, radius + 1.4f);
        gun.Box(GunPartKind.Tube, PartMaterial.Body, 0f, -radius, tube, radius, radius * 2, 0.6f, roundSection: true);
        // The flared mouth starts 1 unit inside the tube and ends at tube + 5, growing from a
        // half-height of 3 to 4.2. The trim ring and the MuzzlePoint below repeat that end
        // position, so all three have to change together.
        gun.Shape(GunPartKind.Muzzle, PartMaterial.Body, 0.4f, 8f,
            tube - 1f, -radius, tube + 5f, -radius - 1.2f, tube + 5f, radius + 1.2f, tube - 1f, radius);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, tube + 3.6f, -radius - 1.2f, tube + 5f, radius + 1.2f, radius * 2 + 2.5f, 0.3f);
        foreach (float x in new[] { tube * 0.12f, tube * 0.74f })
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, x, -radius - 0.2f, x + 2.2f, radius + 0.2f, radius * 2 + 0.4f, 0.4f);
        gun.Box(GunPartKind.Bolt, PartMaterial.Metal, tube * 0.22f, -radius - 0.6f, tube * 0.3f, -radius + 0.8f, 1.4f, 0.3f);
        gun.Box(GunPartKind.Sight, PartMaterial.Body, tube * 0.44f, radius - 0.3f, tube * 0.56f, radius + 2.8f, 2.2f, 0.6f);
        gun.Box(GunPartKind.Lens, PartMaterial.Glass, tube * 0.52f, radius + 0.7f, tube * 0.555f, radius + 2.2f, 0.4f, 0.3f);
        // Draft sends only tiers 2 and 5 here, so this condition singles out tier 5. The
        // MuzzlePoint stays on the lower, main tube even when the second one is present.
        if (gun.Tier >= 5)
            TwinTube(gun, tube, radius);
        gun.MuzzlePoint = new Vector2(tube + 5f, 0f);
        gun.GripPoint = new Vector2(tube * 0.36f, -7f);
    }

    // The gold bazooka carries a second, slimmer tube on top, its rocket peeking out.
    private static void TwinTube(GunDraft gun, float tube, float radius)
    {
        // With the main radius of 3 the second axis lies at 5.3 and its tube spans 3.3 to 7.3,
        // leaving a gap of 0.3 above the main tube. The two rail blocks bridge it by reaching from
        // inside the main tube up to the second axis.
        float axis = radius + 2.3f, upper = 2.0f;
        gun.Box(GunPartKind.Rail, PartMaterial.Metal, tube * 0.3f, radius - 0.4f, tube * 0.36f, axis, 1.6f, 0.3f);
        gun.Box(GunPartKind.Rail, PartMaterial.Metal, tube * 0.7f, radius - 0.4f, tube * 0.76f, axis, 1.6f, 0.3f);
        gun.Box(GunPartKind.Tube, PartMaterial.Body, tube * 0.18f, axis - upper, tube * 0.92f, axis + upper, upper * 2, 0.5f, roundSection: true);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, tube * 0.92f - 1.6f, axis - upper - 0.3f, tube * 0.92f, axis + upper + 0.3f, upper * 2 + 0.6f, 0.3f);
        // The small rocket ends at tube * 0.92 + 4.5, short of the main mouth at tube + 5. A tube
        // of 50 gives 50.5 against 55, so the main mouth remains the foremost point.
        gun.Shape(GunPartKind.Warhead, PartMaterial.Furniture, 0.4f, upper * 2,
            tube * 0.92f, axis - upper * 0.8f, tube * 0.92f + 2.5f, axis - upper * 0.8f, tube * 0.92f + 4.5f, axis,
            tube * 0.92f + 2.5f, axis + upper * 0.8f, tube * 0.92f, axis + upper * 0.8f);
        CommonParts.Vents(gun, tube * 0.4f, tube * 0.68f, axis, 1.2f, 4, 0.55f);
    }

    private static void DraftRevolving(GunDraft gun)
    {
        // Only the barrel length varies; stock, grip and cylinder have fixed places, which is why
        // the GripPoint is constant. The muzzle lies at 22 + barrel, so between 38 and 42.
        var v = gun.Vary;
        float barrel = v.Range(16f, 20f);
        float axis = 4.5f;
        float cylinderLeft = 6f, cylinderRight = 20f;
        float muzzleX = cylinderRight + 2f + barrel;

        gun.Box(GunPartKind.Stock, PartMaterial.Metal, -9f, 4.0f, 1f, 6.4f, 2.2f, 0.4f, roundSection: true);
        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.8f, 3.2f,
            -7f, 2.8f, -6.5f, 8.0f, -15f, 8.2f, -16.4f, -3.0f, -13.8f, -3.3f, -8.2f, 2.2f);
        gun.Box(GunPartKind.Stock, PartMaterial.Recess, -17.4f, -3.1f, -16f, 8.1f, 3.4f, 0.5f);
        CommonParts.PistolGrip(gun, 1.4f, 6.0f, 0.4f, 9f, 2.4f, fingerGrooves: true);
        CommonParts.TriggerGroup(gun, 5.4f, 10.4f, 0.4f, 2.8f, 0.6f);
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, cylinderRight, axis - 2.2f, muzzleX, axis + 2.2f, 4.4f, 0.6f, roundSection: true);
        gun.Box(GunPartKind.Handguard, PartMaterial.Furniture, cylinderRight + 3f, axis - 3.0f, cylinderRight + barrel * 0.75f, axis + 3.0f, 6f, 1.2f, roundSection: true);
        CommonParts.Grooves(gun, cylinderRight + 4f, cylinderRight + barrel * 0.75f - 1f, axis - 2.2f, axis + 2.2f, 5, 0f);
        gun.Box(GunPartKind.Muzzle, PartMaterial.Body, muzzleX - 2.4f, axis - 2.6f, muzzleX, axis + 2.6f, 5.2f, 0.6f, roundSection: true);
        gun.Shape(GunPartKind.Frame, PartMaterial.Body, 0.7f, 3.4f,
            0f, 0.4f, cylinderRight + 2f, 0.4f, cylinderRight + 2f, 9.2f, 0f, 8.4f);
        gun.Box(GunPartKind.Cylinder, PartMaterial.Metal, cylinderLeft, axis - 4.6f, cylinderRight, axis + 4.6f, 9.2f, 2.0f, roundSection: true);
        // Three recessed slots at y = 1.5, 4.5 and 7.5, evenly spaced around the axis at 4.5. They
        // stop 1.2 short of both cylinder ends so that the rims stay whole.
        for (int i = 0; i < 3; i++)
        {
            float y = axis - 3f + i * 3f;
            gun.Box(GunPartKind.Vent, PartMaterial.Recess, cylinderLeft + 1.2f, y - 0.6f, cylinderRight - 1.2f, y + 0.6f, 0.1f, 0.6f);
        }
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, cylinderLeft - 0.6f, axis - 1.3f, cylinderLeft + 0.8f, axis + 1.3f, 9.4f, 0.4f);
        // The rail's bottom at 9 plus its thickness of 1 gives the 10 on which the red dot stands.
        // Even with the shortest barrel it reaches x = 29.6, well past the sight's end at 15.
        CommonParts.Rail(gun, 2f, cylinderRight + barrel * 0.6f, 9.0f, 1.0f);
        CommonParts.RedDot(gun, 8f, 15f, 10f, 3.8f);
        gun.MuzzlePoint = new Vector2(muzzleX, axis);
        gun.GripPoint = new Vector2(2.5f, -4f);
    }

    private static void DraftRocketPod(GunDraft gun)
    {
        var v = gun.Vary;
        float length = v.Range(44f, 50f);
        float height = 14f;

        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.9f, 3.4f,
            -2f, 3f, 8f, 3f, 7f, -3.5f, -1f, -3.5f);
        gun.Shape(GunPartKind.Trim, PartMaterial.Furniture, 0.6f, 1.0f,
            2f, height - 2f, 12f, height - 1f, 8f, height + 2.6f, 0f, height + 2.6f);
        gun.Shape(GunPartKind.Trim, PartMaterial.Furniture, 0.6f, 1.0f,
            2f, 2f, 12f, 1.2f, 6f, -2.6f, -1f, -2.6f);
        CommonParts.PistolGrip(gun, length * 0.36f, length * 0.36f + 4.4f, 0.4f, 8.5f, 2.2f);
        CommonParts.TriggerGroup(gun, length * 0.36f + 3.8f, length * 0.36f + 8.4f, 0.4f, 2.6f, 0.6f);
        CommonParts.PistolGrip(gun, length * 0.62f, length * 0.62f + 3.6f, 0.4f, 6.5f, 0.6f, texture: false);
        gun.Shape(GunPartKind.Tube, PartMaterial.Body, 1.6f, 14f,
            0f, 0.6f, length, 0.6f, length + 2f, 2.5f, length + 2f, height - 1.5f, length, height, 3f, height, 0f, height - 3f);
        gun.Box(GunPartKind.Tube, PartMaterial.Furniture, length * 0.15f, 1.6f, length * 0.8f, height - 1.2f, 14.4f, 1.0f);
        // Two launch tubes, centred at y = 4.0 and 9.2. Each is 4.2 high, so a spacing of 5.2
        // leaves 1 unit between them. The rockets start exactly where the tubes end, at length +
        // 4.5.
        for (int row = 0; row < 2; row++)
        {
            float y = 4.0f + row * 5.2f;
            gun.Box(GunPartKind.Tube, PartMaterial.Metal, length - 1f, y - 2.1f, length + 4.5f, y + 2.1f, 4.2f, 0.6f, roundSection: true);
            gun.Shape(GunPartKind.Warhead, PartMaterial.Accent, 0.5f, 3.2f,
                length + 4.5f, y - 1.6f, length + 6.5f, y - 1.6f, length + 9f, y, length + 6.5f, y + 1.6f, length + 4.5f, y + 1.6f);
        }
        CommonParts.Vents(gun, length * 0.2f, length * 0.75f, height * 0.5f, 2.0f, 7, 0.45f);
        CommonParts.GlowStrip(gun, length * 0.18f, length * 0.78f, 3.0f, 0.6f);
        CommonParts.GlowStrip(gun, length * 0.18f, length * 0.78f, height - 2.6f, 0.6f);
        CommonParts.Rail(gun, length * 0.3f, length * 0.62f, height - 0.2f, 1.0f);
        CommonParts.RedDot(gun, length * 0.36f, length * 0.52f, height + 0.7f, 4.0f);
        // This is the tip of the lower rocket, the one from row 0. Changing the first row's height
        // or the rocket's length in the loop calls for the same change here.
        gun.MuzzlePoint = new Vector2(length + 9f, 4.0f);
        gun.GripPoint = new Vector2(length * 0.36f, -4f);
    }
}
