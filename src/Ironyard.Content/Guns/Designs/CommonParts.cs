/*
 * Adds ready-made gun details to a GunDraft, working out every outline from a few positions and
 * sizes so that one part scales to different guns. In these coordinates y grows upwards and x
 * grows towards the muzzle, so parts that hang down subtract their length from top. The methods
 * return nothing and hand their shapes to the draft through Box, Shape or Add. Rail and
 * MuzzleBrake reuse Vents for their slots, and MuzzleBrake also sets the draft's muzzle point.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns.Designs;

/// <summary>Sub-assemblies several families share: grips, trigger groups, sights, rails, vents, bipods.</summary>
internal static class CommonParts
{
    /// <summary>A row of rounded slots cut into the part beneath.</summary>
    public static void Vents(GunDraft gun, float left, float right, float centreY, float height, int count, float widthShare = 0.55f)
    {
        // Splits the span into equal cells and centres a slot in each, which leaves half a gap at
        // both ends. From 0 to 10 with five slots the pitch is 2, the width 1.1 and the centres 1,
        // 3, 5, 7 and 9. A count of zero adds nothing.
        float pitch = (right - left) / count;
        float width = pitch * widthShare;
        for (int i = 0; i < count; i++)
        {
            float x = left + pitch * (i + 0.5f);
            // Rounding by half the smaller side gives the slots fully round ends whether they are
            // wide or tall.
            gun.Box(GunPartKind.Vent, PartMaterial.Recess, x - width / 2, centreY - height / 2, x + width / 2, centreY + height / 2,
                0.1f, Math.Min(width, height) * 0.5f);
        }
    }

    /// <summary>A row of round ports.</summary>
    public static void Ports(GunDraft gun, float left, float right, float centreY, float radius, int count)
    {
        // Spaced like Vents, but the radius is independent of the pitch. From 0 to 12 with four
        // ports the pitch is 3, so a radius of 1.5 or more makes neighbours touch.
        float pitch = (right - left) / count;
        for (int i = 0; i < count; i++)
            gun.Add(GunPartKind.Vent, PartMaterial.Recess, Shapes.Circle(new Vector2(left + pitch * (i + 0.5f), centreY), radius, 20), 0.1f);
    }

    /// <summary>Slanted grooves, as on a slide or a pump.</summary>
    public static void Grooves(GunDraft gun, float left, float right, float bottom, float top, int count, float slant)
    {
        float pitch = (right - left) / count;
        // Less than half the pitch, so the ridges left between grooves are wider than the grooves.
        float width = pitch * 0.45f;
        for (int i = 0; i < count; i++)
        {
            float x = left + pitch * (i + 0.5f);
            // Only the top two corners move by slant, so a positive value leans the groove towards
            // the muzzle. The tops can pass right: from 0 to 10 with five grooves and a slant of
            // 1, the last one spans 8.55 to 9.45 at the bottom and 9.55 to 10.45 at the top.
            gun.Shape(GunPartKind.Vent, PartMaterial.Recess, width * 0.45f, 0.1f,
                x - width / 2, bottom, x + width / 2, bottom, x + width / 2 + slant, top, x - width / 2 + slant, top);
        }
    }

    /// <summary>A mounting rail along the top of a receiver, with its cross slots.</summary>
    public static void Rail(GunDraft gun, float left, float right, float bottom, float height)
    {
        gun.Box(GunPartKind.Rail, PartMaterial.Metal, left, bottom, right, bottom + height, 2.2f, height * 0.2f);
        // About one slot per 1.6 rail heights, rounded down, and at least two on a short rail. A
        // rail 40 long and 2 high gives 40 / 3.2 = 12.5, so 12 slots.
        int slots = Math.Max(2, (int)((right - left) / (height * 1.6f)));
        // The slots lie between 0.37 and 0.87 of the rail's height and stop short of both ends, so
        // metal remains all round them.
        Vents(gun, left + height * 0.3f, right - height * 0.3f, bottom + height * 0.62f, height * 0.5f, slots, 0.45f);
    }

    /// <summary>A raked pistol grip hanging from <paramref name="top"/> between the two x positions.</summary>
    public static void PistolGrip(GunDraft gun, float rearX, float frontX, float top, float length, float rake,
        PartMaterial material = PartMaterial.Furniture, bool fingerGrooves = false, bool texture = true)
    {
        // The rake is how far the bottom is shifted back, towards smaller x, compared with the
        // top. The outline runs from the rear top corner to the front, down, across the bottom and
        // up the back.
        float bottom = top - length;
        float width = frontX - rearX;
        var outline = new PathBuilder(rearX, top)
            .LineTo(frontX, top);
        if (fingerGrooves)
        {
            // Three curves end 1.3, 2.6 and 3.7 steps below the top. Their control points sit
            // forward of the raked front edge, so the grip swells between the ends and the ends
            // form the hollows.
            float step = length / 4;
            outline.QuadTo(frontX - rake * 0.25f + width * 0.12f, top - step * 1.0f, frontX - rake * 0.3f, top - step * 1.3f)
                .QuadTo(frontX - rake * 0.5f + width * 0.12f, top - step * 2.0f, frontX - rake * 0.6f, top - step * 2.6f)
                .QuadTo(frontX - rake * 0.8f + width * 0.1f, top - step * 3.3f, frontX - rake * 0.92f, bottom + step * 0.3f);
        }
        else
        {
            // One gentle swell replaces the three. It ends at the same x as the grooved front and
            // almost the same height, so the shared bottom edge below fits either branch.
            outline.QuadTo(frontX - rake * 0.35f + width * 0.08f, top - length * 0.5f, frontX - rake * 0.92f, bottom + length * 0.08f);
        }
        // Rounds the front toe, crosses the bottom, rounds the heel and returns to the start. The
        // last control point lies a tenth of the width behind the raked line, which makes the back
        // bulge.
        outline.QuadTo(frontX - rake, bottom, frontX - rake - width * 0.2f, bottom)
            .LineTo(rearX - rake + width * 0.12f, bottom)
            .QuadTo(rearX - rake - width * 0.05f, bottom, rearX - rake, bottom + length * 0.1f)
            .QuadTo(rearX - rake * 0.45f - width * 0.1f, top - length * 0.45f, rearX, top);
        gun.Add(GunPartKind.Grip, material, outline.Close(), width * 0.75f);
        if (!texture)
            return;
        // Grip texture: grooves across the grip, following its rake.
        for (int i = 0; i < 4; i++)
        {
            // Grooves sit at 25, 42, 59 and 76 percent of the way down, clear of the top edge and
            // the rounded bottom.
            float y = top - length * (0.25f + i * 0.17f);
            // Moves each groove back by the share of the rake reached at its height: with a rake
            // of 4 the first shifts by 1 and the last by 3.04. The length must not be zero, as it
            // is the divisor.
            float shift = rake * (top - y) / length;
            // Inset by 22 percent of the width on both sides, so the texture stays off the curved
            // front and back edges.
            gun.Box(GunPartKind.Vent, PartMaterial.Recess, rearX - shift + width * 0.22f, y - length * 0.035f,
                frontX - shift - width * 0.22f, y + length * 0.035f, 0.1f, length * 0.03f);
        }
    }

    /// <summary>A trigger guard closing under the receiver from <paramref name="rearX"/> to <paramref name="frontX"/>.</summary>
    public static void TriggerGroup(GunDraft gun, float rearX, float frontX, float top, float drop, float thickness)
    {
        float bottom = top - drop;
        // Limits the front corner by both height and width so the curve fits inside the guard. A
        // drop of 5 and a width of 8 give min(3.5, 3.6) = 3.5.
        float round = Math.Min(drop * 0.7f, (frontX - rearX) * 0.45f);
        // Traces the outer edge down the front and along the bottom, then returns along the inner
        // edge, one thickness away. The strip has no rear upright, and its front end rises 0.2
        // above top so that it overlaps the receiver. The thickness has to stay below the corner
        // radius, or the inner curve turns back on itself.
        var guard = new PathBuilder(frontX, top + 0.2f)
            .LineTo(frontX, bottom + round)
            .QuadTo(frontX, bottom, frontX - round, bottom)
            .LineTo(rearX, bottom)
            .LineTo(rearX, bottom + thickness)
            .LineTo(frontX - round, bottom + thickness)
            .QuadTo(frontX - thickness, bottom + thickness, frontX - thickness, bottom + round)
            .LineTo(frontX - thickness, top + 0.2f)
            .Close();
        gun.Add(GunPartKind.TriggerGuard, PartMaterial.Body, guard, 1.2f);

        float triggerX = rearX + (frontX - rearX) * 0.45f;
        // The blade must end above the guard's inner edge, so thickness has to be under 0.3 of
        // drop. With a drop of 5 and a thickness of 0.8 the tip is 3.5 down and the guard 4.2
        // down, leaving 0.7.
        float blade = drop * 0.7f;
        var trigger = new PathBuilder(triggerX - thickness * 0.6f, top + 0.1f)
            .LineTo(triggerX + thickness * 0.7f, top + 0.1f)
            .QuadTo(triggerX + thickness * 0.9f, top - blade * 0.6f, triggerX + thickness * 0.1f, top - blade)
            .LineTo(triggerX - thickness * 0.5f, top - blade + thickness * 0.3f)
            .QuadTo(triggerX + thickness * 0.1f, top - blade * 0.55f, triggerX - thickness * 0.6f, top + 0.1f)
            .Close();
        gun.Add(GunPartKind.Trigger, PartMaterial.Metal, trigger, 0.4f);
    }

    /// <summary>A blade front sight and a notched rear sight standing on <paramref name="top"/>.</summary>
    public static void IronSights(GunDraft gun, float rearX, float frontX, float top, float height)
    {
        // Both sights begin 0.1 below top so no gap shows beneath them, and both end at top +
        // height, which keeps the sight line level. The rear base is 2.4 heights wide, the front
        // one 1.2.
        gun.Shape(GunPartKind.Sight, PartMaterial.Metal, height * 0.2f, 0.6f,
            rearX - height * 1.2f, top - 0.1f, rearX + height * 1.2f, top - 0.1f, rearX + height, top + height, rearX - height * 0.9f, top + height);
        gun.Shape(GunPartKind.Sight, PartMaterial.Metal, height * 0.15f, 0.4f,
            frontX - height * 0.7f, top - 0.1f, frontX + height * 0.5f, top - 0.1f, frontX + height * 0.3f, top + height, frontX - height * 0.4f, top + height);
    }

    /// <summary>A compact reflex sight: a housing with a lens window.</summary>
    public static void RedDot(GunDraft gun, float left, float right, float bottom, float height)
    {
        float length = right - left;
        // Six corners: the roof runs from 18 to 78 percent of the length, and the front slopes
        // down further than the rear.
        gun.Shape(GunPartKind.Sight, PartMaterial.Body, height * 0.25f, 2.2f,
            left, bottom, right, bottom, right, bottom + height * 0.55f, right - length * 0.22f, bottom + height,
            left + length * 0.18f, bottom + height, left, bottom + height * 0.7f);
        // The window keeps inside the sloping housing. For a length of 10 and a height of 5 it
        // covers x 3 to 7.8 and y 1.6 to 4, measured from the left bottom corner.
        gun.Box(GunPartKind.Lens, PartMaterial.Glass, left + length * 0.3f, bottom + height * 0.32f,
            right - length * 0.22f, bottom + height * 0.8f, 1.6f, height * 0.12f);
    }

    /// <summary>A telescopic sight on two rings: tube, turret, bells at both ends and the front lens.</summary>
    public static void Scope(GunDraft gun, float left, float right, float axisY, float tubeRadius, float bellRadius, float mountBottom)
    {
        float length = right - left;
        // Used on either side of the ring's centre, so the foot is twice this wide. The 1.2
        // minimum takes over for scopes shorter than about 17.
        float ringWidth = Math.Max(1.2f, length * 0.07f);
        // Both centres fall on the straight tube, which runs from 20 to 74 percent of the length;
        // moving them outside it would put a ring under a bell.
        foreach (float ringX in new[] { left + length * 0.3f, left + length * 0.68f })
        {
            // The rings rise to the tube's axis, not just its underside, so they overlap it
            // whatever its radius.
            gun.Shape(GunPartKind.Rail, PartMaterial.Metal, 0.3f, 2.6f,
                ringX - ringWidth, mountBottom, ringX + ringWidth, mountBottom, ringX + ringWidth * 0.7f, axisY, ringX - ringWidth * 0.7f, axisY);
        }
        float ocular = length * 0.2f, objective = length * 0.26f;
        // Draws the underside from eyepiece to front, then the same points mirrored above the axis
        // on the way back. A change to one half needs the matching change in the other. The rear
        // bell has 0.82 of the front bell's radius.
        var tube = new PathBuilder(left, axisY - bellRadius * 0.82f)
            .LineTo(left + ocular * 0.55f, axisY - bellRadius * 0.82f)
            .QuadTo(left + ocular * 0.8f, axisY - tubeRadius, left + ocular, axisY - tubeRadius)
            .LineTo(right - objective, axisY - tubeRadius)
            .QuadTo(right - objective * 0.7f, axisY - bellRadius, right - objective * 0.4f, axisY - bellRadius)
            .LineTo(right, axisY - bellRadius)
            .LineTo(right, axisY + bellRadius)
            .LineTo(right - objective * 0.4f, axisY + bellRadius)
            .QuadTo(right - objective * 0.7f, axisY + bellRadius, right - objective, axisY + tubeRadius)
            .LineTo(left + ocular, axisY + tubeRadius)
            .QuadTo(left + ocular * 0.8f, axisY + tubeRadius, left + ocular * 0.55f, axisY + bellRadius * 0.82f)
            .LineTo(left, axisY + bellRadius * 0.82f)
            .Close();
        gun.Add(GunPartKind.Scope, PartMaterial.Body, Shapes.RoundedPolygon(tube, tubeRadius * 0.25f), bellRadius * 2, roundSection: true);

        float turretX = left + length * 0.5f;
        // Starts at 0.6 of the tube radius, inside the tube, and ends at 1.9, so 0.9 of a radius
        // stands out on top.
        gun.Box(GunPartKind.Scope, PartMaterial.Metal, turretX - tubeRadius * 0.9f, axisY + tubeRadius * 0.6f,
            turretX + tubeRadius * 0.9f, axisY + tubeRadius * 1.9f, tubeRadius * 1.6f, tubeRadius * 0.25f, roundSection: true);
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, left + ocular * 0.1f, axisY - bellRadius * 0.82f,
            left + ocular * 0.3f, axisY + bellRadius * 0.82f, bellRadius * 1.7f);
        // Slightly more than the bell's full diameter of 2 radii, so the accent band stands just
        // proud of it.
        gun.Box(GunPartKind.Trim, PartMaterial.Accent, right - objective * 0.3f, axisY - bellRadius,
            right - objective * 0.15f, axisY + bellRadius, bellRadius * 2.05f);
        // Centred just inside the front edge, with its curve reaching 0.18 of the bell radius
        // beyond it, so the glass shows from the side.
        gun.Add(GunPartKind.Lens, PartMaterial.Glass,
            Shapes.Ellipse(new Vector2(right - bellRadius * 0.1f, axisY), bellRadius * 0.28f, bellRadius * 0.85f, 24), 0.3f);
    }

    /// <summary>Two bipod legs hanging from a hinge, splayed forward and back.</summary>
    public static void Bipod(GunDraft gun, float x, float top, float length, float splay)
    {
        float bottom = top - length;
        // Legs thicken with length, but those of 10 or shorter keep the 0.9 minimum.
        float leg = Math.Max(0.9f, length * 0.09f);
        // The legs share their top corners and differ only in the sign of splay.
        gun.Shape(GunPartKind.Bipod, PartMaterial.Metal, leg * 0.45f, 1.0f,
            x - leg * 0.5f, top, x + leg * 0.5f, top, x - splay + leg * 0.5f, bottom, x - splay - leg * 0.5f, bottom);
        gun.Shape(GunPartKind.Bipod, PartMaterial.Metal, leg * 0.45f, 1.0f,
            x - leg * 0.5f, top, x + leg * 0.5f, top, x + splay + leg * 0.5f, bottom, x + splay - leg * 0.5f, bottom);
        // The feet reach half a leg width below bottom, so the bipod is taller than length: at 20
        // the leg is 1.8 wide and the feet end 20.9 below top.
        gun.Box(GunPartKind.Bipod, PartMaterial.Furniture, x - splay - leg * 0.9f, bottom - leg * 0.5f, x - splay + leg * 0.9f, bottom + leg * 0.8f, 1.2f, leg * 0.4f);
        gun.Box(GunPartKind.Bipod, PartMaterial.Furniture, x + splay - leg * 0.9f, bottom - leg * 0.5f, x + splay + leg * 0.9f, bottom + leg * 0.8f, 1.2f, leg * 0.4f);
        // Covers the point where the two leg tops overlap.
        gun.Box(GunPartKind.Bipod, PartMaterial.Body, x - leg * 1.4f, top - leg * 1.2f, x + leg * 1.4f, top + leg * 0.4f, 2.0f, leg * 0.5f);
    }

    /// <summary>A thin glowing strip, the mark of the top tier.</summary>
    public static void GlowStrip(GunDraft gun, float left, float right, float centreY, float thickness) =>
        gun.Box(GunPartKind.Light, PartMaterial.Glow, left, centreY - thickness / 2, right, centreY + thickness / 2, 0.2f, thickness / 2);

    /// <summary>A ported muzzle brake on a barrel axis.</summary>
    public static void MuzzleBrake(GunDraft gun, float left, float length, float axisY, float radius, int ports)
    {
        gun.Box(GunPartKind.Muzzle, PartMaterial.Metal, left, axisY - radius, left + length, axisY + radius, radius * 2, radius * 0.3f, roundSection: true);
        // Slots cover 12 to 90 percent of the brake, leaving solid metal at both ends; a count of
        // zero leaves it plain.
        Vents(gun, left + length * 0.12f, left + length * 0.9f, axisY, radius * 1.1f, ports, 0.5f);
        // Moves the muzzle to the brake's front end, replacing any earlier value, so a caller that
        // sets its own point has to do so after this call.
        gun.MuzzlePoint = new Vector2(left + length, axisY);
    }
}
