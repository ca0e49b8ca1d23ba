/*
 * Builds a machine gun in a single pass through Draft, which adds the support, stock and grips,
 * then the barrel group, then the receiver, the ammunition feed and the sights. The tier decides
 * between a single jacketed barrel and a rotary cluster, and its parity decides between a drum and
 * a box, each made by a helper. Receiver and barrel lengths come from gun.Vary, and nearly
 * everything ahead of the receiver is placed relative to them. The local muzzleX follows the
 * barrel's end until it is stored as the MuzzlePoint.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Machine guns: a heavy receiver with a feed cover, a thick barrel in a perforated jacket, a carry
/// handle, a bipod and a drum or a box of belted rounds; the top tier turns into a three-barrel rotary.
/// </summary>
internal sealed class MachineGunDesign : IGunDesign
{
    public GunFamily Family => GunFamily.MachineGun;

    public void Draft(GunDraft gun)
    {
        var v = gun.Vary;
        float receiver = v.Range(24f, 28f);
        float barrel = v.Range(26f, 32f);
        float axis = 4.8f;
        // Holds the bare barrel's end, between 50 and 60. The single-barrel branch later adds 4
        // for its muzzle device, so code that uses muzzleX means a different point before and
        // after that step.
        float muzzleX = receiver + barrel;
        bool rotary = gun.Tier >= 6;

        CommonParts.Bipod(gun, receiver + barrel * 0.68f, 2.6f, v.Range(10f, 12f), v.Range(3f, 4.5f));
        gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 1.0f, 3.6f,
            0.5f, 8.0f, -15.5f, 7.4f, -19f, 8.0f, -19.6f, -3.2f, -17.2f, -3.6f, -6f, 0.4f, 0.5f, 0.6f);
        gun.Box(GunPartKind.Stock, PartMaterial.Recess, -20.6f, -3.4f, -19.2f, 7.9f, 3.8f, 0.5f);
        CommonParts.PistolGrip(gun, 2.5f, 7.0f, 0.4f, 8.8f, 2.4f);
        CommonParts.TriggerGroup(gun, 6.6f, 11.2f, 0.4f, 2.6f, 0.6f);

        if (rotary)
        {
            // Barrels at y = 3.3, 4.8 and 6.3, each 1.2 high, leave gaps of 0.3. The two clamps
            // below reach 2.6 from the axis, enough to enclose the cluster's half-height of 2.1.
            foreach (float y in new[] { axis - 1.5f, axis, axis + 1.5f })
                gun.Box(GunPartKind.Barrel, PartMaterial.Metal, receiver - 1f, y - 0.6f, muzzleX, y + 0.6f, 1.2f, 0.25f, roundSection: true);
            foreach (float x in new[] { receiver + barrel * 0.45f, muzzleX - 2.2f })
                gun.Box(GunPartKind.Barrel, PartMaterial.Body, x - 0.9f, axis - 2.6f, x + 0.9f, axis + 2.6f, 5.2f, 0.5f, roundSection: true);
            gun.Box(GunPartKind.Receiver, PartMaterial.Body, receiver - 1f, axis - 3.2f, receiver + 6f, axis + 3.2f, 6.4f, 1.2f, roundSection: true);
            CommonParts.GlowStrip(gun, receiver + 0.5f, receiver + 4.5f, axis, 0.6f);
        }
        else
        {
            gun.Box(GunPartKind.Barrel, PartMaterial.Metal, receiver - 1f, axis - 1.05f, muzzleX, axis + 1.05f, 2.1f, 0.3f, roundSection: true);
            gun.Box(GunPartKind.Tube, PartMaterial.Metal, receiver - 1f, 1.6f, receiver + barrel * 0.62f, 2.8f, 1.2f, 0.4f, roundSection: true);
            // The jacket covers 50 to 60% of the barrel, so it is at least 13 long. The carry
            // handle further down ends at receiver + 12.4 and relies on that minimum to have both
            // feet on the jacket.
            float jacket = barrel * v.Range(0.5f, 0.6f);
            gun.Box(GunPartKind.Handguard, PartMaterial.Body, receiver - 0.5f, axis - 2.3f, receiver + jacket, axis + 2.3f, 4.6f, 1.0f, roundSection: true);
            // The division is cut to a whole number: a jacket of 15 gives 7 ports above and 6
            // below. The lower row is inset by 1 more at each end to offset it from the upper one.
            // The shortest jacket still gives 6 and 5.
            int holes = (int)(jacket / 2.1f);
            CommonParts.Ports(gun, receiver + 0.8f, receiver + jacket - 0.8f, axis + 0.9f, 0.6f, holes);
            CommonParts.Ports(gun, receiver + 1.8f, receiver + jacket - 1.8f, axis - 0.9f, 0.6f, holes - 1);
            gun.Shape(GunPartKind.Muzzle, PartMaterial.Metal, 0.3f, 3.2f,
                muzzleX - 0.4f, axis - 1.2f, muzzleX + 4f, axis - 1.6f, muzzleX + 4f, axis + 1.6f, muzzleX - 0.4f, axis + 1.2f);
            CommonParts.Vents(gun, muzzleX + 0.3f, muzzleX + 3.6f, axis, 1.4f, 3, 0.35f);
            // Must come after the muzzle device and its vents, which are measured from the bare
            // barrel's end, and before the MuzzlePoint is set, which belongs at the device's
            // front.
            muzzleX += 4f;
            // The feet start at axis + 2.0, which is 0.3 below the jacket's top edge, so the
            // handle is rooted in the jacket instead of floating on it.
            var handle = new PathBuilder(receiver + 2f, axis + 2.0f)
                .LineTo(receiver + 3.2f, axis + 2.0f)
                .LineTo(receiver + 4.2f, axis + 4.4f)
                .LineTo(receiver + 10.2f, axis + 4.4f)
                .LineTo(receiver + 11.2f, axis + 2.0f)
                .LineTo(receiver + 12.4f, axis + 2.0f)
                .LineTo(receiver + 11.0f, axis + 5.6f)
                .LineTo(receiver + 3.4f, axis + 5.6f)
                .Close();
            gun.Add(GunPartKind.Rail, PartMaterial.Metal, Shapes.RoundedPolygon(handle, 0.5f), 1.2f);
        }

        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.7f, 4.0f,
            0f, 0.2f, receiver, 0.2f, receiver, 8.4f, 1.2f, 8.6f, 0f, 7.6f);
        gun.Box(GunPartKind.Receiver, PartMaterial.Body, 3f, 8.2f, receiver - 3f, 10.0f, 3.6f, 0.6f);
        gun.Add(GunPartKind.Bolt, PartMaterial.Metal, Shapes.Circle(new Vector2(4.2f, 9.1f), 0.6f, 16), 3.8f);
        CommonParts.Grooves(gun, receiver * 0.45f, receiver * 0.85f, 8.6f, 9.6f, 5, 0f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, receiver * 0.4f, 4.2f, receiver * 0.75f, 6.6f, 0.1f, 0.5f);
        gun.Box(GunPartKind.Bolt, PartMaterial.Metal, receiver * 0.78f, 5.0f, receiver * 0.9f, 6.0f, 4.4f, 0.3f);

        // Even tiers, including the rotary tier 6, get the drum and odd ones the box.
        // CapacityShare enlarges either: a share of 0.5 gives a drum radius of 6.0 or a box height
        // of 9.
        if (gun.Tier % 2 == 0)
            Drum(gun, 14f, -4.6f, 5.2f + gun.CapacityShare * 1.6f);
        else
            AmmoBox(gun, 9f, 20.5f, -0.1f, 8f + gun.CapacityShare * 2f);

        if (gun.Tier >= 3)
        {
            // The rail's bottom at 9.9 sinks 0.1 into the feed cover, whose top is at 10. With its
            // thickness of 0.9 it ends at 10.8, the height passed to the red dot.
            CommonParts.Rail(gun, 4f, receiver - 4f, 9.9f, 0.9f);
            CommonParts.RedDot(gun, 7f, 14f, 10.8f, 3.8f);
        }
        else
        {
            CommonParts.IronSights(gun, 6f, receiver - 4f, 10f, 1.1f);
        }
        if (gun.Tier >= 5)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, 1.5f, 1.2f, receiver - 1.5f, 1.8f, 4.1f, 0.25f);
        if (rotary)
            CommonParts.GlowStrip(gun, 2f, receiver - 2f, 2.4f, 0.6f);
        gun.MuzzlePoint = new Vector2(muzzleX, axis);
        gun.GripPoint = new Vector2(3.5f, -3.8f);
    }

    private static void Drum(GunDraft gun, float x, float y, float radius)
    {
        // The neck runs from the drum's centre up to 0.8, past the receiver's underside at 0.2,
        // and so joins the two whatever the radius. The discs after it share one centre and shrink
        // by fixed fractions of the radius.
        gun.Box(GunPartKind.Magazine, PartMaterial.Metal, x - 2.5f, y, x + 2.5f, 0.8f, 3.0f, 0.4f);
        gun.Add(GunPartKind.Drum, PartMaterial.Body, Shapes.Circle(new Vector2(x, y), radius), 4.5f, roundSection: true);
        gun.Add(GunPartKind.Drum, PartMaterial.Recess, Shapes.Circle(new Vector2(x, y), radius * 0.72f), 0.1f);
        gun.Add(GunPartKind.Drum, PartMaterial.Body, Shapes.Circle(new Vector2(x, y), radius * 0.62f), 4.6f);
        gun.Add(GunPartKind.Drum, PartMaterial.Accent, Shapes.Circle(new Vector2(x, y), radius * 0.26f, 24), 4.8f);
    }

    private static void AmmoBox(GunDraft gun, float left, float right, float top, float height)
    {
        gun.Shape(GunPartKind.Magazine, PartMaterial.Body, 0.8f, 5.0f,
            left, top, right, top, right - 0.5f, top - height, left + 0.5f, top - height);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, left + 0.8f, top - height * 0.45f, right - 0.8f, top - height * 0.3f, 5.1f, 0.3f);
        gun.Box(GunPartKind.Bolt, PartMaterial.Metal, left + 1.5f, top - 1.4f, left + 4.5f, top - 0.6f, 5.2f, 0.3f);
        // Four rounds climb away from the box's right edge. Each is 0.9 wide and set 1.15 further
        // on, leaving a gap of 0.25, and sits 0.6 higher than the one before, which gives the belt
        // its slope.
        for (int i = 0; i < 4; i++)
        {
            float x = right + 0.2f + i * 1.15f;
            gun.Box(GunPartKind.Magazine, PartMaterial.Accent, x, top - 0.6f + i * 0.6f, x + 0.9f, top + 2.0f + i * 0.6f, 1.0f, 0.4f, roundSection: true);
        }
    }
}
