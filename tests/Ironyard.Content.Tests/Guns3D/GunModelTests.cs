/*
 * Checks the 3D gun models built from the catalogue, and the triangulation of flat outlines. A
 * GunRecord and its level go through GunBlueprintFactory to a blueprint, and GunModelBuilder turns
 * that into named pieces made of triangles. The tests measure the outcome by geometry, with
 * volume, extents and area, rather than comparing stored meshes, so a model's shape may change as
 * long as these rules hold. The records are loaded once from the assets folder and shared.
 */
using System.Numerics;
using Ironyard.Content.Guns;
using Ironyard.Content.Guns3D;

namespace Ironyard.Content.Tests.Guns3D;

public sealed class GunModelTests
{
    private static readonly IReadOnlyList<GunRecord> Records =
        GunCatalogue.Load(GunCatalogue.PathIn(Program.AssetsFolder([])));

    [Fact]
    public void Every_gun_is_closed_with_faces_turned_outward_and_has_its_moving_pieces()
    {
        for (int level = 1; level <= Records.Count; level++)
        {
            // Levels count from 1 and records from 0, so level 1 is Records[0].
            var model = GunModelBuilder.Build(GunBlueprintFactory.Build(Records[level - 1], level));
            string who = $"{level} {model.GunName}";
            Assert.NotNull(model.Piece(GunModelBuilder.Body));
            // Box and drum magazines leave the gun in the reload; tube-fed shotguns, revolvers and some
            // launchers have none to show.
            if (model.Family is GunFamily.SMG or GunFamily.Rifle or GunFamily.Sniper or GunFamily.MachineGun)
                Assert.NotNull(model.Piece(GunModelBuilder.Magazine));
            foreach (var piece in model.Pieces)
            {
                // Outward-facing closed solids enclose a positive volume (divergence theorem); a
                // face turned inside out subtracts from it.
                double volume = 0;
                // Positions holds three corners a triangle, with no index list. Each triangle
                // spans a tetrahedron with the origin, whose signed volume is a sixth of this
                // product; over a closed surface the parts outside the solid cancel, wherever the
                // origin lies.
                for (int i = 0; i < piece.Positions.Count; i += 3)
                    volume += Vector3.Dot(piece.Positions[i], Vector3.Cross(piece.Positions[i + 1] - piece.Positions[i], piece.Positions[i + 2] - piece.Positions[i])) / 6.0;
                Assert.True(volume > 0, $"{who} {piece.Name} encloses {volume}");
                Assert.True(piece.Positions.Count <= ushort.MaxValue, who);
            }
            Assert.True(model.TriangleCount < 6000, $"{who} has {model.TriangleCount} triangles");
        }
    }

    [Fact]
    public void The_model_is_the_picture_extruded_same_length_and_height()
    {
        var blueprint = GunBlueprintFactory.Build(Records[0], 1);
        var model = GunModelBuilder.Build(blueprint);
        var (min, max) = blueprint.Bounds();
        // The box starts inside out, so the first piece replaces both corners.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var piece in model.Pieces)
        {
            var (a, b) = piece.Bounds();
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
        }
        // The picture's x runs along the model's z, and y stays y. Comparing extents rather than
        // corners leaves the model free to sit anywhere.
        Assert.Equal((max.X - min.X) * GunModelBuilder.Scale, hi.Z - lo.Z, 2);
        Assert.Equal((max.Y - min.Y) * GunModelBuilder.Scale, hi.Y - lo.Y, 2);
    }

    [Fact]
    public void Ear_clipping_covers_a_concave_outline_exactly()
    {
        // A U shape, like a trigger guard.
        Vector2[] u = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];
        var triangles = Outline.Triangulate(u);
        // A simple outline of n corners splits into n - 2 triangles: 8 corners give 6 triangles
        // and 18 indices.
        Assert.Equal((u.Length - 2) * 3, triangles.Count);
        float area = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var (a, b, c) = (u[triangles[t]], u[triangles[t + 1]], u[triangles[t + 2]]);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // A positive cross product means the triangle winds like the outline and isn't flat.
            // Without this check a flipped triangle could cancel another's excess in the sum.
            Assert.True(cross > 0);
            area += cross / 2;
        }
        // The 3 by 3 square less the 1 by 2 notch is 7; a triangle laid across the notch would
        // raise the sum.
        Assert.Equal(7f, area, 4);
    }
}
