/*
 * Lays out a bolt-action sniper rifle on a GunDraft, with the stock at negative x and the barrel
 * towards positive x. Draft maps the tier to a stock style and a muzzle style, draws the lengths
 * from gun.Vary, and adds the shared body, magazine, bolt and scope itself. Stock and Muzzle add
 * the parts that differ by style, and the chosen stock also decides the fore-end's material and
 * decoration. Grip position and butt pad are common to the stock styles, so a new style has to fit
 * those fixed places.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>
/// Bolt-action sniper rifles: a long tapering barrel, a big scope on rings, a bolt handle, a small box
/// magazine and a bipod. The stock goes from classic to thumbhole to skeleton chassis and the muzzle from
/// a plain crown to brakes, a suppressor and, at the top, a sleeve of glowing coils.
/// </summary>
internal sealed class SniperDesign : IGunDesign
{
    private enum StockStyle { Classic, Thumbhole, Chassis }

    private enum MuzzleStyle { Crown, Brake, HeavyBrake, Suppressor, Coils }

    public GunFamily Family => GunFamily.Sniper;

    public void Draft(GunDraft gun)
    {
        var v = gun.Vary;
        float receiver = v.Range(21f, 25f);
        float barrel = v.Range(36f, 44f);
        float muzzleX = receiver + barrel;
        float axis = 3.3f;
        // Styles are paired by table, so a tier can reuse a stock with another muzzle, as 2 and 4
        // do. The last arm takes tier 6 and any unlisted value.
        var (stock, muzzle) = gun.Tier switch
        {
            1 => (StockStyle.Classic, MuzzleStyle.Crown),
            2 => (StockStyle.Thumbhole, MuzzleStyle.Brake),
            3 => (StockStyle.Chassis, MuzzleStyle.HeavyBrake),
            4 => (StockStyle.Thumbhole, MuzzleStyle.Suppressor),
            5 => (StockStyle.Classic, MuzzleStyle.HeavyBrake),
            _ => (StockStyle.Chassis, MuzzleStyle.Coils),
        };

        CommonParts.Bipod(gun, receiver + barrel * v.Range(0.3f, 0.42f), 0.8f, v.Range(9f, 11f), v.Range(2.5f, 4f));
        Stock(gun, stock);
        // The barrel tapers from a half-height of 1.0 at the receiver to 0.65 at the muzzle, and
        // starts 1 unit inside the receiver to close the joint.
        gun.Shape(GunPartKind.Barrel, PartMaterial.Metal, 0.2f, 1.6f,
            receiver - 1f, axis - 1.0f, muzzleX, axis - 0.65f, muzzleX, axis + 0.65f, receiver - 1f, axis + 1.0f);
        // Trim, vents and glow strip all end relative to this length, so they stay on the fore-end
        // when it changes.
        float forend = barrel * v.Range(0.38f, 0.5f);
        gun.Shape(GunPartKind.Handguard, stock == StockStyle.Chassis ? PartMaterial.Body : PartMaterial.Furniture, 0.9f, 3.0f,
            receiver - 2f, 0.0f, receiver + forend, 1.2f, receiver + forend, 4.6f, receiver - 2f, 5.0f);
        if (stock == StockStyle.Classic)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, receiver + forend - 2.2f, 1.1f, receiver + forend - 1.4f, 4.7f, 3.1f);
        else
            CommonParts.Vents(gun, receiver + 1.5f, receiver + forend - 1.5f, 3.0f, 1.2f, (int)(forend / 3f));
        Muzzle(gun, muzzle, muzzleX, axis, v);

        // A share of 0.5 gives 6.7, so the box ends at -5.7. The accent plate below then spans
        // -6.3 to -5.3, overlapping the box by 0.4.
        float magazine = 3.2f + gun.CapacityShare * 7f;
        gun.Box(GunPartKind.Magazine, PartMaterial.Metal, 9f, 1.0f - magazine, 13.8f, 1.4f, 3.2f, 0.4f);
        gun.Box(GunPartKind.Magazine, PartMaterial.Accent, 8.6f, 0.4f - magazine, 14.2f, 1.4f - magazine, 3.4f, 0.3f);
        CommonParts.TriggerGroup(gun, -1.0f, 4.0f, 1.0f, 2.6f, 0.55f);
        gun.Shape(GunPartKind.Receiver, PartMaterial.Body, 0.6f, 3.0f,
            -1f, 0.8f, receiver, 0.8f, receiver, 5.6f, 0f, 5.6f, -1f, 4.8f);
        gun.Box(GunPartKind.Vent, PartMaterial.Recess, receiver * 0.4f, 3.0f, receiver * 0.72f, 4.8f, 0.1f, 0.4f);
        gun.Shape(GunPartKind.Bolt, PartMaterial.Metal, 0.25f, 1.0f, 5.2f, 4.0f, 6.4f, 4.0f, 4.2f, 1.0f, 3.4f, 1.4f);
        // The knob is centred on the lower end of the handle above; move both together.
        gun.Add(GunPartKind.Bolt, PartMaterial.Metal, Shapes.Circle(new Vector2(3.6f, 1.0f), 1.05f, 24), 2.0f);
        CommonParts.Rail(gun, 0f, receiver + 2f, 5.5f, 0.9f);
        // Higher tiers get a longer, fatter scope: tier 6 adds 7.2 to the length and has a bell of
        // 2.62.
        float scopeLength = v.Range(22f, 26f) + gun.Tier * 1.2f;
        float bell = 1.9f + gun.Tier * 0.12f;
        // The height rises by 1.45 times the bell, so a bigger bell lifts the scope instead of
        // sinking it into the rail. Tier 1 gives about 9.7 and tier 6 about 10.6.
        CommonParts.Scope(gun, -1f, scopeLength - 1f, 6.8f + bell * 1.45f, 1.05f + gun.Tier * 0.05f, bell, 6.3f);
        if (gun.Tier >= 4)
            gun.Box(GunPartKind.Trim, PartMaterial.Accent, receiver, 1.5f, receiver + forend - 1f, 2.0f, 3.1f, 0.2f);
        if (gun.Tier >= 6)
        {
            CommonParts.GlowStrip(gun, receiver + 1f, receiver + forend - 1.5f, 4.1f, 0.55f);
            // This strip lies on the stock, whose chassis form spans x = -27 to -9; it fits
            // because tier 6 uses that form.
            CommonParts.GlowStrip(gun, -22f, -10f, 5.6f, 0.5f);
        }
        // The same point serves the three stock styles, so each of them has its grip around x =
        // -4.5.
        gun.GripPoint = new Vector2(-4.5f, -4f);
    }

    /// <summary>
    /// Adds the muzzle device for the style. Crown, suppressor and coils set MuzzlePoint to the
    /// front end of their own box, so a change to that box's right edge must be repeated there; the
    /// two brake styles leave the work to MuzzleBrake.
    /// </summary>
    private static void Muzzle(GunDraft gun, MuzzleStyle style, float muzzleX, float axis, Variation v)
    {
        switch (style)
        {
            case MuzzleStyle.Crown:
                gun.Box(GunPartKind.Muzzle, PartMaterial.Metal, muzzleX - 1.6f, axis - 0.9f, muzzleX + 0.4f, axis + 0.9f, 1.8f, 0.3f, roundSection: true);
                gun.MuzzlePoint = new Vector2(muzzleX + 0.4f, axis);
                break;
            case MuzzleStyle.Brake:
                CommonParts.MuzzleBrake(gun, muzzleX - 0.4f, v.Range(4f, 5f), axis, 1.2f, 3);
                break;
            case MuzzleStyle.HeavyBrake:
                CommonParts.MuzzleBrake(gun, muzzleX - 0.4f, v.Range(5.5f, 6.5f), axis, 1.6f, 4);
                break;
            case MuzzleStyle.Suppressor:
                float can = v.Range(11f, 13f);
                gun.Box(GunPartKind.Muzzle, PartMaterial.Furniture, muzzleX - 2f, axis - 1.7f, muzzleX + can, axis + 1.7f, 3.4f, 0.8f, roundSection: true);
                gun.Box(GunPartKind.Trim, PartMaterial.Accent, muzzleX + can - 2.4f, axis - 1.7f, muzzleX + can - 1.8f, axis + 1.7f, 3.5f);
                gun.MuzzlePoint = new Vector2(muzzleX + can, axis);
                break;
            default:
                // The sleeve reaches back over the barrel instead of extending it, adding only 2
                // units in front of muzzleX.
                float sleeve = v.Range(12f, 14f);
                gun.Box(GunPartKind.Muzzle, PartMaterial.Body, muzzleX - sleeve, axis - 1.5f, muzzleX + 2f, axis + 1.5f, 3.0f, 0.7f, roundSection: true);
                for (int i = 0; i < 5; i++)
                {
                    // The five rings divide the sleeve less 1 unit evenly. For a sleeve of 13 the
                    // step is 2.4, with rings starting from 11.5 to 1.9 behind muzzleX, and each
                    // stands 0.2 proud of the sleeve above and below.
                    float x = muzzleX - sleeve + 1.5f + i * (sleeve - 1f) / 5f;
                    gun.Box(GunPartKind.Light, PartMaterial.Glow, x, axis - 1.7f, x + 0.7f, axis + 1.7f, 3.4f, 0.3f);
                }
                gun.MuzzlePoint = new Vector2(muzzleX + 2f, axis);
                break;
        }
    }

    private static void Stock(GunDraft gun, StockStyle style)
    {
        switch (style)
        {
            case StockStyle.Classic:
                gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 1.0f, 3.4f,
                    1.5f, 5.0f, -7f, 4.6f, -24f, 5.6f, -27f, 6.2f, -28f, -4.0f, -25.5f, -4.4f,
                    -10f, -1.0f, -6.6f, -4.6f, -3.4f, -4.8f, -1.6f, -0.6f, 1.5f, 0.6f);
                break;
            case StockStyle.Thumbhole:
                gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.9f, 3.4f,
                    1.5f, 5.0f, -6.5f, 5.0f, -10f, 6.0f, -24f, 6.0f, -27f, 6.4f, -28f, -4.2f, -25.5f, -4.6f,
                    -12.5f, -1.8f, -8.4f, -2.0f, -7.2f, -8.2f, -3.2f, -8.4f, -1.6f, -0.6f, 1.5f, 0.6f);
                // The thumbhole is a thin recess part laid over the stock, not a hole cut from its
                // outline, so it has to stay within that outline.
                gun.Shape(GunPartKind.Vent, PartMaterial.Recess, 1.0f, 0.1f,
                    -10.6f, -0.4f, -6.4f, -0.4f, -6.0f, 3.4f, -10.8f, 3.6f);
                gun.Box(GunPartKind.Stock, PartMaterial.Body, -21f, 5.8f, -13f, 6.9f, 2.6f, 0.5f);
                break;
            default:
                gun.Box(GunPartKind.Stock, PartMaterial.Metal, -12f, 2.6f, 1f, 4.8f, 2.0f, 0.4f);
                gun.Shape(GunPartKind.Stock, PartMaterial.Furniture, 0.8f, 3.0f,
                    -9f, 1.6f, -9f, 6.4f, -27f, 6.6f, -28f, -4.2f, -25.5f, -4.6f, -12f, -1.0f);
                gun.Shape(GunPartKind.Vent, PartMaterial.Recess, 0.8f, 0.1f,
                    -24.5f, -2.2f, -13f, 0.6f, -12.4f, 4.4f, -24.6f, 4.8f);
                CommonParts.PistolGrip(gun, -5.4f, -0.6f, 1.0f, 9f, 2.6f, fingerGrooves: true);
                gun.Box(GunPartKind.Stock, PartMaterial.Body, -23f, 6.4f, -12f, 7.8f, 2.6f, 0.5f);
                // A rear support leg, filed under the bipod kind. Its top at -3.0 lies inside the
                // stock, whose lower edge here is near -4.
                gun.Box(GunPartKind.Bipod, PartMaterial.Metal, -23.5f, -7.5f, -22.2f, -3.0f, 1.0f, 0.4f);
                break;
        }
        // One butt pad serves every style because each outline ends at x = -28, which the pad
        // overlaps by 0.4.
        gun.Box(GunPartKind.Stock, PartMaterial.Recess, -29f, -4.4f, -27.6f, 6.6f, 3.6f, 0.5f);
    }
}
