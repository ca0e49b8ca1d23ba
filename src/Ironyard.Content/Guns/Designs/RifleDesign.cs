/*
 * Builds assault rifles by adding parts to a GunDraft, through a bullpup layout for tier 3 and a
 * conventional one for the others. Both derive the handguard's end and the barrel's end from sizes
 * taken from gun.Vary, and both use the Magazine helper, placed ahead of the grip in one and
 * behind it in the other. The conventional layout also calls Stock and, for tier 5, Drum. Within
 * it the tier selects the muzzle device, sights and decoration, and the local muzzleX moves
 * forward with the device before it becomes the MuzzlePoint.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Assault rifles: upper and lower receiver, long vented handguard, curved magazine and a buffer-tube
/// stock. The first guns carry a handle or a gas tube and iron sights, later ones a rail with ever better
/// optics; the navy tier is a bullpup and the gold tier feeds from a drum.
/// </summary>
internal sealed class RifleDesign : IGunDesign
{
    public GunFamily Family => GunFamily.Rifle;

    public void Draft(GunDraft gun)
    {
        if (gun.Tier == 3)
            DraftBullpup(gun);
        else
            DraftConventional(gun);
    }

    private static void DraftConventional(GunDraft gun)
    {
        var v = gun.Vary;
        float upper = v.Range(24f, 27f);
        float handguard = v.Range(15f, 19f);
        float barrel = v.Range(5f, 8f);
        float axis = 4.6f;
        // Lengths add up from the receiver forward: 25 + 17 + 6 puts the handguard's end at 42 and
        // the bare barrel's at 48. The upper length has a lower limit to respect: the lower
        // receiver's bottom edge ends at upper - 6, which at the minimum of 24 just covers the
        // magazine's front edge at 18.
        float guardEnd = upper + handguard;
        float muzzleX = guardEnd + barrel;

        gun.Box(GunPartKind.Stock, PartMaterial.Metal, -9f, 3.6f, 1f, 6.2f, 2.4f, 0.4f, roundSection: true);
        Stock(gun, gun.Tier % 2 == 0);
        CommonParts.PistolGrip(gun, 4.2f, 8.6f, -0.2f, v.Range(8.5f, 9.5f), v.Range(2.3f, 3.0f));
        // Tier 5 has a drum of fixed size, so CapacityShare has no effect there. Otherwise the
        // magazine grows with it, from 9 at a share of 0 to 13.5 at 0.5.
        if (gun.Tier == 5)
            Drum(gun, 16.5f, -5.2f, 5.6f);
        else
            Magazine(gun, 14.0f, 4.0f, 9f + gun.CapacityShare * 9f);
        CommonParts.TriggerGroup(gun, 8.2f, 12.8f, -0.3f, 2.6f, 0.55f);

        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, guardEnd - 1f, axis - 0.7f, muzzleX, axis + 0.7f, 1.4f, 0.2f, roundSection: true);
        if (gun.Tier == 1)
            gun.Box(GunPartKind.Tube, PartMaterial.Metal, upper - 1f, 6.9f, guardEnd + 1.5f, 8.1f, 1.2f, 0.5f, roundSection: true);
        // A front sight post that rises from below the barrel to 9.4, for the two tiers without a
        // rail. Tier 0 pairs it with the handle added later, tier 1 with iron sights.
        if (gun.Tier <= 1)
        {
            gun.Shape(GunPartKind.Sight, PartMaterial.Metal, 0.3f, 1.2f,
                guardEnd + 0.5f, axis - 1.2f, guardEnd + 2.8f, axis - 1.2f, guardEnd + 2.4f, 9.4f, guardEnd + 1.4f, 9.4f);
        }
        // Both branches start the device 0.3 behind the barrel's end and then advance muzzleX to
        // its front: 4.2 - 0.3 gives the 3.9 here, and the other branch adds its own 3.2. The
        // advance has to come last, because the device is placed from the old value.
        if (gun.Tier >= 3)
        {
            CommonParts.MuzzleBrake(gun, muzzleX - 0.3f, 4.2f, axis, 1.25f, 3);
            muzzleX += 3.9f;
        }
        else
        {
            gun.Box(GunPartKind.Muzzle, PartMaterial.Metal, muzzleX - 0.3f, axis - 1.0f, muzzleX + 3.2f, axis + 1.0f, 2.0f, 0.3f, roundSection: true);
            CommonParts.Vents(gun, muzzleX + 0.3f, muzzleX + 2.9f, axis, 1.0f, 3, 0.35f);
            muzzleX += 3.2f;
        }

        gun.Shape(GunPartKind.Handguard, gun.Tier == 0 ? PartMaterial.Furniture : PartMaterial.Body, 0.9f, 3.4f,
            upper - 0.5f, 2.0f, guardEnd, 2.6f, guardEnd, 6.6f, upper - 0.5f, 7.2f);
        // The slot count is the handguard length divided by 2.6 and cut to a whole number, so 17
        // gives 6 slots below and 5 above. The upper row is inset further and has one slot fewer,
        // because the rows would otherwise line up.
        CommonParts.Vents(gun, upper + 1.2f, guardEnd - 1.2f, 3.6f, 1.1f, (int)(handguard / 2.6f), 0.6f);
        CommonParts.Vents(gun, upper + 2.4f, guardEnd - 2.4f, 5.6f, 0.9f, (int)(handguard / 2.6f) - 1, 0.6f);
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.6f, 3.0f,
            1.5f, -0.8f, upper - 6f, -0.8f, upper - 5f, 2.4f, 1.5f, 2.4f);
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.6f, 3.0f,
            0f, 2.2f, upper, 2.2f, upper, 7.2f, 0.8f, 7.2f, 0f, 6.2f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, upper * 0.38f, 3.4f, upper * 0.68f, 5.4f, 0.1f, 0.4f);
        gun.Add(GunPartKind.Bolt, PartMaterial.Metal, Shapes.Circle(new Vector2(upper * 0.8f, 4.2f), 0.7f, 20), 3.6f);
        gun.Box(GunPartKind.Bolt, PartMaterial.Metal, -0.6f, 5.6f, 1.6f, 6.8f, 1.2f, 0.4f);

        if (gun.Tier == 0)
        {
            gun.Shape(GunPartKind.Sight, PartMaterial.Body, 0.8f, 1.4f,
                2.5f, 7.0f, 17f, 7.0f, 16f, 10.2f, 3.5f, 10.2f);
            gun.Box(GunPartKind.Vent, PartMaterial.Recess, 5f, 7.6f, 14.5f, 9.2f, 0.1f, 0.6f);
        }
        else if (gun.Tier == 1)
        {
            CommonParts.IronSights(gun, 4f, upper - 2f, 7.1f, 1.2f);
        }
        else
        {
            // The rail spans 7.1 to 8.1. The red dot stands on its top edge, while the scope's
            // mount is given 8.0 and so reaches slightly into it. Raising the rail means raising
            // both.
            CommonParts.Rail(gun, 1.5f, guardEnd - 1f, 7.1f, 1.0f);
            if (gun.Tier == 2)
                CommonParts.RedDot(gun, 8f, 15f, 8.1f, 4f);
            else
                CommonParts.Scope(gun, 3f, 20f, 10.8f, 1.0f, 1.8f, 8.0f);
        }
        if (gun.Tier >= 2)
            CommonParts.PistolGrip(gun, upper + 4f, upper + 6.6f, 2.2f, 5.5f, 0.6f, texture: false);
        if (gun.Tier >= 4)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, upper + 1f, 2.6f, guardEnd - 1f, 3.0f, 3.5f, 0.2f);
        if (gun.Tier >= 6)
        {
            // The strip at 4.6 runs midway between the vent rows at 3.6 and 5.6 and fits the space
            // left between them.
            CommonParts.GlowStrip(gun, upper + 2f, guardEnd - 2f, 4.6f, 0.55f);
            CommonParts.GlowStrip(gun, 2f, upper - 8f, 0.6f, 0.5f);
        }
        gun.MuzzlePoint = new Vector2(muzzleX, axis);
        gun.GripPoint = new Vector2(5f, -4f);
    }

    private static void DraftBullpup(GunDraft gun)
    {
        var v = gun.Vary;
        float body = v.Range(21f, 24f);
        float handguard = v.Range(10f, 13f);
        float barrel = v.Range(5f, 7f);
        float axis = 4.6f;
        float guardEnd = body + handguard;
        float muzzleX = guardEnd + barrel;

        // The magazine sits behind the grip, which starts at x = 5. Its top at 0.2 is 2 units
        // above the receiver's underside there, so that part lies within the receiver's outline.
        Magazine(gun, -9.5f, 4.0f, 9f + gun.CapacityShare * 8f);
        CommonParts.PistolGrip(gun, 5f, 9.4f, 1.2f, v.Range(8.5f, 9.5f), 2.4f);
        CommonParts.TriggerGroup(gun, 9.0f, 13.6f, 1.2f, 2.6f, 0.55f);
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, guardEnd - 1f, axis - 0.7f, muzzleX, axis + 0.7f, 1.4f, 0.2f, roundSection: true);
        CommonParts.MuzzleBrake(gun, muzzleX - 0.3f, 4.2f, axis, 1.25f, 3);
        gun.Shape(GunPartKind.Handguard, PartMaterial.Furniture, 0.9f, 3.4f,
            body - 0.5f, 2.0f, guardEnd, 2.6f, guardEnd, 6.6f, body - 0.5f, 7.2f);
        CommonParts.Vents(gun, body + 1.2f, guardEnd - 1.2f, 4.6f, 1.2f, (int)(handguard / 2.4f), 0.6f);
        // The underside is low at -1.8 around the magazine and steps up to 1.2 from x = -0.5
        // onwards. Grip and trigger group hang from that same 1.2, so the values belong together.
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.9f, 3.6f,
            -16f, -1.8f, -3f, -1.8f, -0.5f, 1.2f, body, 1.2f, body, 7.2f, -14f, 7.6f, -16f, 6.8f);
        gun.Box(GunPartKind.Stock, PartMaterial.Recess, -17.2f, -1.8f, -15.8f, 7.2f, 3.4f, 0.5f);
        gun.Box(GunPartKind.Stock, PartMaterial.Furniture, -15f, 7.4f, -5f, 8.5f, 2.4f, 0.5f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, -12.5f, 3.2f, -5f, 5.2f, 0.1f, 0.4f);
        gun.Add(GunPartKind.Bolt, PartMaterial.Metal, Shapes.Circle(new Vector2(body - 4f, 5.4f), 0.7f, 20), 3.6f);
        CommonParts.Grooves(gun, 0f, 8f, 3.0f, 6.2f, 5, 0f);
        CommonParts.Rail(gun, -6f, guardEnd - 1f, 7.5f, 1.0f);
        CommonParts.Scope(gun, -2f, 14f, 11.2f, 1.0f, 1.8f, 8.4f);
        gun.GripPoint = new Vector2(6f, -3f);
    }

    private static void Drum(GunDraft gun, float x, float y, float radius)
    {
        // The neck reaches from the drum's centre up to 0.4, inside the lower receiver, whose
        // underside is at -0.8. This keeps the drum attached.
        gun.Box(GunPartKind.Magazine, PartMaterial.Metal, x - 2.2f, y, x + 2.2f, 0.4f, 3.0f, 0.4f);
        gun.Add(GunPartKind.Drum, PartMaterial.Furniture, Shapes.Circle(new Vector2(x, y), radius), 4.0f, roundSection: true);
        gun.Add(GunPartKind.Drum, PartMaterial.Body, Shapes.Circle(new Vector2(x, y), radius * 0.66f), 4.1f);
        gun.Add(GunPartKind.Drum, PartMaterial.Accent, Shapes.Circle(new Vector2(x, y), radius * 0.25f, 24), 4.3f);
    }

    private static void Stock(GunDraft gun, bool skeleton)
    {
        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.8f, 3.2f,
            -6f, 2.8f, -5.5f, 7.2f, -19f, 7.6f, -21f, 7.8f, -21.6f, -2.8f, -19f, -3.2f, -7.5f, 2.2f);
        // The opening is a thin recessed panel laid over the stock, not a hole in its outline, so
        // its corners have to stay inside the stock's shape if either is changed.
        if (skeleton)
        {
            gun.Shape(GunPartKind.Vent, PartMaterial.Recess, 0.8f, 0.1f,
                -17.8f, -0.8f, -9.8f, 2.6f, -9.2f, 6.2f, -18.2f, 6.4f);
        }
        gun.Box(GunPartKind.Stock, PartMaterial.Recess, -22.6f, -3.0f, -21.2f, 7.7f, 3.4f, 0.5f);
    }

    private static void Magazine(GunDraft gun, float left, float width, float length)
    {
        float top = 0.2f;
        // The lower end swings forward by 42% of the length, so longer magazines also curve
        // further. A length of 10 moves it by 4.2.
        float sweep = length * 0.42f;
        var outline = new PathBuilder(left, top)
            .LineTo(left + width, top)
            .QuadTo(left + width + sweep * 0.25f, top - length * 0.55f, left + width + sweep, top - length)
            .LineTo(left + sweep, top - length - 0.3f)
            .QuadTo(left + sweep * 0.2f, top - length * 0.6f, left, top)
            .Close();
        gun.Add(GunPartKind.Magazine, PartMaterial.Metal, Shapes.RoundedPolygon(outline, 0.35f), width * 0.65f);
        for (int i = 1; i <= 3; i++)
        {
            // Dividing by 4.2 puts the ribs at about 24, 48 and 71% of the length, clear of the
            // lower end. Squaring t makes the forward shift start slowly and then increase,
            // roughly as the curved sides do: for a length of 10 the ribs move by 0.24, 0.95 and
            // 2.14.
            float t = i / 4.2f;
            float y = top - length * t;
            float x = left + sweep * t * t + width * 0.5f;
            gun.Box(GunPartKind.Vent, PartMaterial.Recess, x - width * 0.25f, y - 0.35f, x + width * 0.25f, y + 0.35f, 0.1f, 0.3f);
        }
    }
}
