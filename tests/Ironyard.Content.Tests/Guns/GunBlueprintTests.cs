/*
 * Builds a blueprint from each catalogue record and checks its outlines, parts, direction and
 * colours without drawing anything. The records come from the shared fixture, and All turns them
 * into blueprints, passing each record's position as its level. The factory must give the same
 * blueprint for the same record and level, and tests that compare guns with each other depend on
 * that.
 */
using Ironyard.Content.Guns;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Tests.Guns;

public class GunBlueprintTests(CatalogueFixture catalogue) : IClassFixture<CatalogueFixture>
{
    /// <summary>
    /// Lazy, so each enumeration builds the blueprints again. Levels count from 1, hence i + 1.
    /// </summary>
    private IEnumerable<GunBlueprint> All => catalogue.Records.Select((r, i) => GunBlueprintFactory.Build(r, i + 1));

    [Fact]
    public void Every_part_has_a_counter_clockwise_outline_and_thickness_for_extrusion()
    {
        Assert.All(All, blueprint => Assert.All(blueprint.Parts, part =>
        {
            Assert.True(part.Profile.Count >= 3, $"{blueprint.GunName} {part.Kind} has {part.Profile.Count} points");
            // The sign of the area gives the winding and zero means a collapsed outline, so one
            // check covers both.
            Assert.True(Shapes.SignedArea(part.Profile) > 0, $"{blueprint.GunName} {part.Kind} is empty or wound clockwise");
            Assert.True(part.Depth > 0, $"{blueprint.GunName} {part.Kind} has no depth");
            Assert.All(part.Profile, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        }));
    }

    [Fact]
    public void Each_family_is_built_from_its_characteristic_parts()
    {
        // Each inner array lists alternatives, and a gun needs at least one kind from each of
        // them: a pistol may have a slide or a cylinder, but must also have a grip and a trigger
        // guard. A family without an entry makes the lookup below throw.
        var expected = new Dictionary<GunFamily, GunPartKind[][]>
        {
            [GunFamily.Pistol] = [[GunPartKind.Slide, GunPartKind.Cylinder], [GunPartKind.Grip], [GunPartKind.TriggerGuard]],
            [GunFamily.SMG] = [[GunPartKind.Receiver], [GunPartKind.Magazine], [GunPartKind.Stock], [GunPartKind.Handguard]],
            [GunFamily.Shotgun] = [[GunPartKind.Receiver], [GunPartKind.Barrel], [GunPartKind.Stock], [GunPartKind.Handguard]],
            [GunFamily.Rifle] = [[GunPartKind.Receiver], [GunPartKind.Magazine], [GunPartKind.Stock], [GunPartKind.Handguard], [GunPartKind.Muzzle]],
            [GunFamily.Sniper] = [[GunPartKind.Scope], [GunPartKind.Lens], [GunPartKind.Bipod], [GunPartKind.Stock], [GunPartKind.Muzzle]],
            [GunFamily.MachineGun] = [[GunPartKind.Bipod], [GunPartKind.Drum, GunPartKind.Magazine], [GunPartKind.Barrel], [GunPartKind.Stock]],
            [GunFamily.Launcher] = [[GunPartKind.Tube, GunPartKind.Cylinder], [GunPartKind.Grip], [GunPartKind.Sight]],
        };
        Assert.All(All, blueprint =>
        {
            var kinds = blueprint.Parts.Select(p => p.Kind).ToHashSet();
            foreach (var anyOf in expected[blueprint.Family])
                Assert.True(anyOf.Any(kinds.Contains), $"{blueprint.GunName} lacks a {string.Join(" or ", anyOf)}");
        });
    }

    [Fact]
    public void Guns_face_right_with_the_muzzle_at_the_front_and_the_grip_below_it()
    {
        Assert.All(All, blueprint =>
        {
            var (min, max) = blueprint.Bounds();
            // The muzzle must lie in the front tenth of the width: with bounds from 0 to 200,
            // beyond 180.
            Assert.True(blueprint.MuzzlePoint.X > min.X + (max.X - min.X) * 0.9f, $"{blueprint.GunName}'s muzzle is not at the front");
            Assert.InRange(blueprint.MuzzlePoint.Y, min.Y, max.Y);
            // X grows towards the muzzle and Y grows upwards, so smaller values of both mean
            // behind and below.
            Assert.True(blueprint.GripPoint.X < blueprint.MuzzlePoint.X && blueprint.GripPoint.Y < blueprint.MuzzlePoint.Y,
                $"{blueprint.GunName}'s grip is not behind and below the muzzle");
        });
    }

    [Fact]
    public void A_level_is_drawn_the_same_every_time_and_differently_from_its_neighbours()
    {
        var records = catalogue.Records;
        // Flattens kind, colour, position and outline of the parts into text. Depth and material
        // are not included, so guns that differ only in those would count as the same.
        static string Signature(GunBlueprint b) =>
            string.Join(";", b.Parts.Select(p => $"{p.Kind}{p.Colour}{p.Position}{string.Join(",", p.Profile)}"));

        // Two separate builds from the same inputs, so a random choice not tied to the record or
        // level would show.
        Assert.Equal(Signature(GunBlueprintFactory.Build(records[20], 21)), Signature(GunBlueprintFactory.Build(records[20], 21)));
        var signatures = All.Select(Signature).ToArray();
        Assert.Equal(signatures.Length, signatures.Distinct().Count());
    }

    [Fact]
    public void Tiers_follow_the_rounds_of_the_catalogue()
    {
        // The number of tiers in use must equal GunTiers.Count, so a tier that no gun reaches
        // fails here.
        Assert.Equal(GunTiers.Count, All.Select(b => b.Tier).Distinct().Count());
        Assert.Equal(0, GunTiers.ForLevel(1));
        Assert.Equal(GunTiers.Count - 1, GunTiers.ForLevel(46));
        // One gun stands for each tier and its first body part for the gun; First throws if that
        // gun has no body part.
        var bodies = All.GroupBy(b => b.Tier).Select(g => g.First().Parts.First(p => p.Material == PartMaterial.Body).Colour).ToArray();
        Assert.Equal(bodies.Length, bodies.Distinct().Count());
    }
}
