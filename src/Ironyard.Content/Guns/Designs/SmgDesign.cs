/*
 * Lays out a submachine gun on a GunDraft, with the receiver's rear at x = 0, the stock at
 * negative x and the barrel towards positive x. Draft draws the main lengths from gun.Vary, then
 * places the other parts from them, with Stock and Magazine handling the two pieces whose form
 * depends on the tier. The tier acts in two ways: remainders and fixed values choose the stock,
 * magazine curve and suppressor, while thresholds add sights, grips, trim and glow that later
 * tiers keep or replace. The muzzle end depends on the suppressor, so the muzzle point is set
 * last.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Compact automatics: a short receiver, a vented shroud, a long straight or curved magazine ahead of
/// the grip, and a stock that changes from folding wire to solid to telescoping as the tiers rise.
/// </summary>
internal sealed class SmgDesign : IGunDesign
{
    public GunFamily Family => GunFamily.SMG;

    public void Draft(GunDraft gun)
    {
        var v = gun.Vary;
        float length = v.Range(22f, 27f);
        float height = v.Range(5.2f, 6.2f);
        float shroud = v.Range(8f, 12f);
        float axis = height * 0.52f;
        bool suppressed = gun.Tier is 3 or 6;

        // The remainder makes the stocks cycle: tiers 1 and 4 get the solid one, 2 and 5 the tube,
        // 3 and 6 the wire one. The suppressed tiers therefore all have wire stocks.
        Stock(gun, height, gun.Tier % 3);
        CommonParts.PistolGrip(gun, 3.0f, 7.6f, 0.6f, v.Range(8.5f, 9.5f), v.Range(1.8f, 2.6f));
        // Odd tiers get the curved magazine. Its widest top edge ends at 12.6 + 3.9 = 16.5, inside
        // the magazine well that is added further down from 11.8 to 17.0.
        Magazine(gun, 12.6f, v.Range(3.3f, 3.9f), 8f + gun.CapacityShare * 12f, curved: gun.Tier % 2 == 1);
        CommonParts.TriggerGroup(gun, 7.2f, 11.8f, 0.5f, 2.6f, 0.55f);

        float front = length + shroud;
        float muzzleX;
        if (suppressed)
        {
            muzzleX = front + v.Range(10f, 13f);
            // The suppressor begins 1.5 inside the shroud and hides the barrel, so this branch
            // adds no barrel part. It puts the muzzle 10 to 13 beyond the shroud, against 4.3 to
            // 6.3 in the other branch.
            gun.Box(GunPartKind.Muzzle, PartMaterial.Furniture, front - 1.5f, axis - 1.9f, muzzleX, axis + 1.9f, 3.8f, 0.8f, roundSection: true);
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, muzzleX - 2.2f, axis - 1.9f, muzzleX - 1.6f, axis + 1.9f, 3.9f);
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, front + 0.5f, axis - 1.9f, front + 1.1f, axis + 1.9f, 3.9f);
        }
        else
        {
            float barrel = v.Range(2.5f, 4.5f);
            muzzleX = front + barrel + 1.8f;
            gun.Box(GunPartKind.Barrel, PartMaterial.Metal, front - 1f, axis - 0.75f, front + barrel, axis + 0.75f, 1.5f, 0.2f, roundSection: true);
            gun.Box(GunPartKind.Muzzle, PartMaterial.Metal, front + barrel, axis - 1.1f, muzzleX, axis + 1.1f, 2.2f, 0.35f, roundSection: true);
            CommonParts.Vents(gun, front + barrel + 0.3f, muzzleX - 0.3f, axis, 0.9f, 2, 0.45f);
        }

        gun.Box(GunPartKind.Handguard, gun.Tier >= 2 ? PartMaterial.Furniture : PartMaterial.Body,
            length - 0.5f, 0.8f, front, height - 0.5f, 3.0f, 0.7f);
        // The vent count follows the shroud, 8 giving 3 and 12 giving 5, and the floor holds it at
        // 3 should the shroud ever be shorter than 6.6.
        CommonParts.Vents(gun, length + 0.8f, front - 0.8f, height * 0.5f, 1.3f, Math.Max(3, (int)(shroud / 2.2f)));
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.5f, 3.2f,
            0f, 0.4f, length, 0.4f, length, height, 1.4f, height, 0f, height - 1.3f);
        gun.Box(GunPartKind.Receiver, PartMaterial.Body, 11.8f, -1.8f, 17.0f, 0.8f, 3.0f, 0.4f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, length * 0.42f, height * 0.55f, length * 0.66f, height * 0.85f, 0.1f, 0.3f);
        gun.Add(GunPartKind.Bolt, PartMaterial.Metal, Shapes.Circle(new Vector2(length - 4.5f, height * 0.72f), 0.75f, 20), 4.0f);
        CommonParts.Grooves(gun, 2.0f, 6.5f, 1.4f, height - 1.0f, 4, 0.0f);

        if (gun.Tier >= 1)
            CommonParts.Rail(gun, 2.5f, length - 1.0f, height - 0.1f, 1.0f);
        if (gun.Tier >= 3)
            CommonParts.RedDot(gun, 6.0f, 12.5f, height + 0.8f, 3.4f);
        else
            CommonParts.IronSights(gun, 3.5f, length - 2.0f, height + (gun.Tier >= 1 ? 0.8f : 0f), 0.9f);
        if (gun.Tier >= 2)
            CommonParts.PistolGrip(gun, length + 2.0f, length + 4.6f, 0.9f, 5.5f, 0.5f, texture: false);
        if (gun.Tier >= 5)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, 1.5f, 1.0f, length - 1.5f, 1.5f, 3.3f, 0.2f);
        if (gun.Tier >= 6)
        {
            CommonParts.GlowStrip(gun, length + 0.8f, front - 0.8f, 1.6f, 0.5f);
            CommonParts.GlowStrip(gun, 8.0f, length - 6.0f, height * 0.3f, 0.5f);
        }
        gun.MuzzlePoint = new Vector2(muzzleX, axis);
        gun.GripPoint = new Vector2(4.3f, -3.5f);
    }

    private static void Magazine(GunDraft gun, float left, float width, float length, bool curved)
    {
        // The top is fixed just inside the receiver and the length runs down from it: 14 gives a
        // bottom at -13.4.
        float top = 0.6f, bottom = top - length;
        // The sweep is how far the bottom leans forward. At length 14 it is 3.08 when curved and
        // 0.7 when straight.
        float sweep = curved ? length * 0.22f : length * 0.05f;
        var outline = new PathBuilder(left, top)
            .LineTo(left + width, top)
            .QuadTo(left + width + sweep * 0.2f, top - length * 0.6f, left + width + sweep, bottom)
            .LineTo(left + sweep, bottom)
            .QuadTo(left + sweep * 0.2f, top - length * 0.6f, left, top)
            .Close();
        gun.Add(GunPartKind.Magazine, PartMaterial.Metal, Shapes.RoundedPolygon(outline, 0.3f), width * 0.7f);
        gun.Box(GunPartKind.Magazine, PartMaterial.Body, left + sweep - 0.3f, bottom - 0.8f, left + width + sweep + 0.3f, bottom + 0.3f, width * 0.8f, 0.3f);
        // The slot leans with the magazine and starts at -1.9, just under the well's lower edge at
        // -1.8. It needs a length above about 4.6 to keep its top above its bottom; callers start
        // at 8.
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, left + width * 0.35f + sweep * 0.3f, top - length * 0.55f,
            left + width * 0.65f + sweep * 0.35f, top - 2.5f, 0.1f, 0.3f);
    }

    private static void Stock(GunDraft gun, float height, int style)
    {
        // Upper edges follow the receiver height while x positions and the toe stay fixed, so a
        // taller receiver gets a deeper stock of the same length.
        switch (style)
        {
            case 0:
                gun.Box(GunPartKind.Stock, PartMaterial.Metal, -13f, height - 1.6f, 1f, height - 0.7f, 1.0f, 0.3f);
                gun.Shape(GunPartKind.Stock, PartMaterial.Metal, 0.3f, 1.0f, -13f, -1.6f, -12.2f, -1.9f, 1.2f, 1.6f, 0.8f, 2.3f);
                gun.Box(GunPartKind.Stock, PartMaterial.Furniture, -14.6f, -2.8f, -12.4f, height, 3.0f, 0.8f);
                break;
            case 1:
                gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.9f, 3.0f,
                    0.8f, height - 0.3f, -11.5f, height - 0.4f, -14.2f, height + 0.2f, -14.8f, -3.6f, -12.4f, -3.9f, -3.5f, 0.2f, 0.8f, 0.8f);
                gun.Shape(GunPartKind.Vent, PartMaterial.Recess, 0.9f, 0.1f,
                    -10.5f, 0.4f, -5.2f, 1.9f, -5.6f, height - 1.6f, -10.9f, height - 1.6f);
                gun.Box(GunPartKind.Stock, PartMaterial.Recess, -15.4f, -3.7f, -14.2f, height + 0.1f, 3.2f, 0.4f);
                break;
            default:
                gun.Box(GunPartKind.Stock, PartMaterial.Metal, -9f, height * 0.4f, 1f, height * 0.85f, 1.8f, 0.3f, roundSection: true);
                gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.6f, 3.0f,
                    -7f, height * 0.25f, -7f, height, -14f, height + 0.3f, -15f, -3.2f, -12.6f, -3.4f, -8.2f, height * 0.1f);
                gun.Box(GunPartKind.Stock, PartMaterial.Recess, -15.9f, -3.3f, -14.6f, height + 0.2f, 3.2f, 0.4f);
                break;
        }
    }
}
