/*
 * Builds the side view of a shotgun by adding boxes, polygons and circles to a GunDraft, with x
 * running from the butt (negative) to the muzzle and y upwards. Draft picks one of three layouts
 * by tier; each draws some lengths from gun.Vary, measures from the receiver's rear at x = 0 and
 * adds its own extras. The pump and break-action layouts share FullStock, and some pump guns also
 * get ShellSaddle. GunBlueprintFactory completes the draft as soon as Draft returns, so the parts
 * and the grip point must be on it by then.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Shotguns: pump guns with a long barrel over a magazine tube and a full stock; the desert tier is a
/// side-by-side break-action, and the crimson and top tiers are box-fed combat guns with a pistol grip.
/// </summary>
internal sealed class ShotgunDesign : IGunDesign
{
    public GunFamily Family => GunFamily.Shotgun;

    public void Draft(GunDraft gun)
    {
        switch (gun.Tier)
        {
            case 2:
                DraftBreakAction(gun);
                break;
            case 4 or 6:
                DraftCombat(gun);
                break;
            // Tiers 1, 3 and 5 land here, and so does any unlisted value, so a new tier draws a
            // pump gun until it gets its own case.
            default:
                DraftPump(gun);
                break;
        }
    }

    private static void DraftPump(GunDraft gun)
    {
        var v = gun.Vary;
        float receiver = v.Range(17f, 20f);
        float barrel = v.Range(29f, 34f);
        // A receiver of 17 to 20 and a barrel of 29 to 34 put the muzzle between x = 46 and 54.
        float muzzleX = receiver + barrel;
        float axis = 5.0f;

        FullStock(gun, v.Range(21f, 24f), 6.0f);
        // The barrel starts 1 unit inside the receiver so that no gap shows at the joint. Its
        // lower edge, 5.0 - 1.3 = 3.7, is exactly the top of the magazine tube, so changing axis
        // alone would part the two or make them overlap.
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, receiver - 1f, axis - 1.3f, muzzleX, axis + 1.3f, 2.6f, 0.3f, roundSection: true);
        // The share stays below 1, so the tube ends short of the muzzle: a barrel of 30 gives a
        // tube of 20.4 to 24.6.
        float tube = barrel * v.Range(0.68f, 0.82f);
        gun.Box(GunPartKind.Tube, PartMaterial.Metal, receiver - 1f, 1.4f, receiver + tube, 3.7f, 2.3f, 0.5f, roundSection: true);
        gun.Box(GunPartKind.Tube, PartMaterial.Body, receiver + tube - 1.6f, 1.2f, receiver + tube + 0.4f, 3.9f, 2.5f, 0.6f, roundSection: true);
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.7f, 3.4f,
            0f, 0.2f, receiver, 0.2f, receiver, 6.8f, 2f, 7.6f, 0f, 6.8f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, receiver * 0.35f, 3.6f, receiver * 0.75f, 5.6f, 0.1f, 0.4f);
        CommonParts.TriggerGroup(gun, 4.5f, 10f, 0.6f, 3.0f, 0.6f);
        float pump = v.Range(13f, 16f);
        float pumpLeft = receiver + v.Range(3f, 6f);
        gun.Box(GunPartKind.Handguard, PartMaterial.Furniture, pumpLeft, 0.6f, pumpLeft + pump, 4.5f, 3.2f, 1.1f, roundSection: true);
        // The groove count follows the pump's length, rounded down: 13 gives 9 and 16 gives 11.
        CommonParts.Grooves(gun, pumpLeft + 1f, pumpLeft + pump - 1f, 1.2f, 3.9f, (int)(pump / 1.4f), 0f);
        // Draft sends tiers 2, 4 and 6 elsewhere, so among tiers 1 to 6 the ported heat shield
        // goes to 3 and 5 and the plain rib to 1.
        if (gun.Tier >= 3)
        {
            gun.Box(GunPartKind.Handguard, PartMaterial.Body, receiver + 0.5f, axis - 1.5f, receiver + barrel * 0.5f, axis + 1.5f, 2.8f, 0.6f, roundSection: true);
            CommonParts.Ports(gun, receiver + 1.5f, receiver + barrel * 0.5f - 1f, axis + 0.2f, 0.5f, (int)(barrel * 0.5f / 2.2f));
        }
        else if (gun.Tier >= 1)
        {
            gun.Box(GunPartKind.Rail, PartMaterial.Metal, receiver, axis + 1.0f, muzzleX - 0.5f, axis + 1.6f, 0.6f, 0.2f);
        }
        gun.Box(GunPartKind.Muzzle, PartMaterial.Metal, muzzleX - 2.2f, axis - 1.3f, muzzleX, axis + 1.3f, 2.6f, 0.4f, roundSection: true);
        // The bead's centre is 0.3 above the barrel's top edge and its radius is 0.55, so it sinks
        // 0.25 into the barrel instead of floating over it.
        gun.Add(GunPartKind.Sight, PartMaterial.Accent, Shapes.Circle(new Vector2(muzzleX - 1.2f, axis + 1.6f), 0.55f, 16), 0.5f);
        if (gun.Tier >= 5)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, 1.2f, 1.2f, receiver - 1.2f, 1.8f, 3.5f, 0.25f);
        if (gun.Tier is 1 or 5)
            ShellSaddle(gun, 2.0f, 2.6f);
        gun.MuzzlePoint = new Vector2(muzzleX, axis);
        gun.GripPoint = new Vector2(-4f, 1.5f);
    }

    private static void DraftBreakAction(GunDraft gun)
    {
        var v = gun.Vary;
        float barrel = v.Range(28f, 32f);
        // The receiver length is fixed here, unlike in the other two layouts, so only the barrels
        // and the stock vary.
        float receiver = 13f;
        float muzzleX = receiver + barrel;

        FullStock(gun, v.Range(21f, 24f), 5.6f);
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, receiver - 1f, 1.4f, muzzleX, 3.8f, 2.4f, 0.4f, roundSection: true);
        // The two barrels are stacked in y and overlap by 0.1 (3.7 to 3.8), which leaves no slit
        // between them.
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, receiver - 1f, 3.7f, muzzleX, 6.1f, 2.4f, 0.4f, roundSection: true);
        gun.Box(GunPartKind.Rail, PartMaterial.Metal, receiver, 6.0f, muzzleX - 0.3f, 6.6f, 0.8f, 0.2f);
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.9f, 3.6f,
            0f, 0.0f, receiver, 0.8f, receiver, 6.3f, 0f, 6.0f);
        gun.Add(GunPartKind.Bolt, PartMaterial.Accent, Shapes.Circle(new Vector2(receiver * 0.55f, 3.2f), 1.2f, 24), 3.8f);
        gun.Box(GunPartKind.Bolt, PartMaterial.Metal, 0.5f, 6.0f, 3.5f, 7.0f, 1.0f, 0.4f);
        CommonParts.TriggerGroup(gun, 3f, 8.5f, 0.4f, 2.8f, 0.6f);
        // The fore-end has a fixed length of 17.5 from the receiver; the shortest barrel, 28,
        // still leaves 10.5 bare.
        gun.Shape(GunPartKind.Handguard, PartMaterial.Furniture, 1.0f, 3.0f,
            receiver + 1f, 0.6f, receiver + 16f, 1.0f, receiver + 17.5f, 2.2f, receiver + 16.5f, 3.0f, receiver + 1f, 3.0f);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, muzzleX - 2.5f, 1.4f, muzzleX - 1.8f, 6.1f, 5.0f);
        gun.Add(GunPartKind.Sight, PartMaterial.Accent, Shapes.Circle(new Vector2(muzzleX - 1.0f, 6.8f), 0.5f, 16), 0.5f);
        // Shots leave midway between the barrels: (1.4 + 6.1) / 2 = 3.75.
        gun.MuzzlePoint = new Vector2(muzzleX, 3.75f);
        gun.GripPoint = new Vector2(-4f, 1.3f);
    }

    private static void DraftCombat(GunDraft gun)
    {
        var v = gun.Vary;
        float receiver = v.Range(22f, 25f);
        float barrel = v.Range(20f, 24f);
        float muzzleX = receiver + barrel;
        float axis = 4.6f;

        gun.Box(GunPartKind.Stock, PartMaterial.Metal, -9f, 3.4f, 1f, 5.8f, 2.0f, 0.4f, roundSection: true);
        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.8f, 3.2f,
            -7f, 2.2f, -6.5f, 7.2f, -15f, 7.4f, -16.5f, -3.5f, -13.8f, -3.8f, -8.2f, 1.6f);
        gun.Box(GunPartKind.Stock, PartMaterial.Recess, -17.4f, -3.6f, -16f, 7.3f, 3.4f, 0.5f);
        CommonParts.PistolGrip(gun, 2.4f, 7.2f, 0.6f, 9.5f, 2.4f, fingerGrooves: true);
        // The magazine grows downwards with capacity: a share of 0.5 gives 11.5, so its bottom is
        // at 0.8 - 11.5 = -10.7. The base plate and the vents below are computed from the same
        // length and move with it.
        float magazine = 7f + gun.CapacityShare * 9f;
        gun.Box(GunPartKind.Magazine, PartMaterial.Metal, 12.5f, 0.8f - magazine, 18.5f, 1.2f, 4.2f, 0.6f);
        gun.Box(GunPartKind.Magazine, PartMaterial.Accent, 12.1f, 0.8f - magazine - 0.9f, 18.9f, 0.8f - magazine + 0.2f, 4.4f, 0.4f);
        CommonParts.Vents(gun, 13.2f, 17.8f, 0.8f - magazine * 0.5f, magazine * 0.5f, 3, 0.35f);
        CommonParts.TriggerGroup(gun, 6.6f, 11.6f, 0.6f, 2.8f, 0.6f);
        gun.Box(GunPartKind.Barrel, PartMaterial.Metal, receiver - 1f, axis - 1.1f, muzzleX, axis + 1.1f, 2.2f, 0.3f, roundSection: true);
        gun.Box(GunPartKind.Handguard, PartMaterial.Furniture, receiver - 0.5f, 1.0f, receiver + barrel * 0.62f, 7.4f, 3.6f, 1.0f);
        // The vents stop 1.2 short of each end of the 0.62 barrel-length handguard, whose share is
        // repeated here and in the glow strip; change them together. The count comes to 4 or 5.
        CommonParts.Vents(gun, receiver + 1.2f, receiver + barrel * 0.62f - 1.2f, 4.2f, 2.4f, (int)(barrel * 0.62f / 2.6f));
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.7f, 3.6f,
            0f, 0.6f, receiver, 0.6f, receiver, 7.6f, 1.5f, 7.6f, 0f, 6.4f);
        // This collar surrounds the magazine's top with 0.9 to spare on each side. Both have fixed
        // x positions, which fit because the receiver is at least 22 long.
        gun.Box(GunPartKind.Receiver, PartMaterial.Body, 11.6f, -0.6f, 19.4f, 1.2f, 3.8f, 0.4f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, receiver * 0.4f, 4.6f, receiver * 0.75f, 6.6f, 0.1f, 0.4f);
        CommonParts.Rail(gun, 2f, receiver + barrel * 0.55f, 7.5f, 1.1f);
        CommonParts.RedDot(gun, 5f, 12f, 8.5f, 3.8f);
        // The brake starts 0.5 behind the barrel's end so the two join. This method assigns no
        // MuzzlePoint itself, unlike the other two layouts.
        CommonParts.MuzzleBrake(gun, muzzleX - 0.5f, 5f, axis, 1.6f, 3);
        if (gun.Tier >= 6)
        {
            CommonParts.GlowStrip(gun, 2.5f, receiver - 2f, 2.2f, 0.55f);
            CommonParts.GlowStrip(gun, receiver + 1.5f, receiver + barrel * 0.62f - 1.5f, 6.4f, 0.5f);
        }
        else
        {
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, 1.5f, 1.4f, receiver - 1.5f, 2.0f, 3.7f, 0.25f);
        }
        gun.GripPoint = new Vector2(3.4f, -4f);
    }

    /// <summary>Spare shells held on the side of the receiver.</summary>
    private static void ShellSaddle(GunDraft gun, float left, float bottom)
    {
        gun.Box(GunPartKind.Magazine, PartMaterial.Furniture, left - 0.4f, bottom - 0.4f, left + 8.6f, bottom + 3.6f, 4.0f, 0.5f);
        // Shells sit 2.05 apart and are 1.5 wide, so with left = 2 they start at 2.3, 4.35, 6.4
        // and 8.45. The last cap ends at 10.05, inside the backing's edge at 10.6; a fifth shell
        // would overrun it.
        for (int i = 0; i < 4; i++)
        {
            float x = left + 0.3f + i * 2.05f;
            gun.Box(GunPartKind.Magazine, PartMaterial.Accent, x, bottom, x + 1.5f, bottom + 2.4f, 4.2f, 0.35f, roundSection: true);
            gun.Box(GunPartKind.Magazine, PartMaterial.Metal, x - 0.1f, bottom + 2.2f, x + 1.6f, bottom + 3.2f, 4.3f, 0.25f, roundSection: true);
        }
    }

    /// <summary>A full stock with a straight wrist, reaching back <paramref name="length"/> from the receiver.</summary>
    private static void FullStock(GunDraft gun, float length, float top)
    {
        float butt = -length;
        // The wrist points are fixed while the butt points move with length. Below about 11.7 the
        // point at butt + 2.2 would pass the one at -9.5 and the outline would fold back on
        // itself; callers pass 21 to 24.
        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 1.2f, 3.4f,
            1.5f, top, -6.5f, top - 1.0f, butt + 2.5f, top - 0.2f, butt + 0.6f, top + 0.3f, butt, -6.0f, butt + 2.2f, -6.4f,
            -9.5f, -1.4f, -4.5f, 0.1f, 1.5f, 0.5f);
        // The butt pad reuses the stock's two rear corners, so any change to those corners must be
        // made in both outlines.
        gun.Shape(GunPartKind.Stock, PartMaterial.Recess, 0.5f, 3.5f,
            butt + 0.6f, top + 0.3f, butt + 1.7f, top + 0.1f, butt + 1.1f, -6.2f, butt, -6.0f);
    }
}
