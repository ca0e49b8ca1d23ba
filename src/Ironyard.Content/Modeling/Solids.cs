/*
 * Computes the corners of simple shapes and hands them to a MeshBuilder as polygons, each with a
 * rough outward direction. The builder then applies its placement, picks the winding and shades
 * the face, so the corners here only need to run round the edge in either direction. No state is
 * kept here, but each face and each random draw advances the builder's random sequence, so the
 * order of calls affects colours and rock shapes. LyingCylinder reuses Cylinder under a temporary
 * placement, and Terrain gets its surface and colours from the caller's functions.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Modeling;

/// <summary>The solids every prop is made of, in the builder's current placement.</summary>
public static class Solids
{
    /// <summary>An upright box standing on <paramref name="bottomCenter"/>; the top may take its own colour.</summary>
    public static void Box(this MeshBuilder m, Vector3 bottomCenter, Vector3 size, Rgba color, Rgba? top = null)
    {
        Vector3 h = size / 2f;
        // Lifting the centre by half the height puts the base on bottomCenter. With size (2, 4, 2)
        // at the origin, h is (1, 2, 1), c is (0, 2, 0), and P(1, 1, 1) gives (1, 4, 1).
        Vector3 c = bottomCenter + new Vector3(0, h.Y, 0);
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        m.Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, top ?? color.Lighter(0.06f));
        m.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, color.Darker(0.3f));
        m.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, color);
        m.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ, color);
        m.Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX, color);
        m.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, color);
    }

    /// <summary>A gable roof standing on <paramref name="bottomCenter"/>, its ridge running along x.</summary>
    public static void Roof(this MeshBuilder m, Vector3 bottomCenter, Vector3 size, Rgba color, Rgba gable)
    {
        Vector3 h = size / 2f;
        Vector3 b = bottomCenter;
        Vector3 l0 = b + new Vector3(-h.X, 0, -h.Z), l1 = b + new Vector3(-h.X, 0, h.Z);
        Vector3 r0 = b + new Vector3(h.X, 0, -h.Z), r1 = b + new Vector3(h.X, 0, h.Z);
        // The ridge uses the full size.Y because the roof is measured up from its base, while x
        // and z spread half to each side. No underside is added.
        Vector3 pl = b + new Vector3(-h.X, size.Y, 0), pr = b + new Vector3(h.X, size.Y, 0);
        // The hint only has to lie on the outer side of the slope, so a 45° direction serves for
        // any positive pitch.
        m.Quad(l0, r0, pr, pl, new Vector3(0, 1, -1), color);
        m.Quad(l1, r1, pr, pl, new Vector3(0, 1, 1), color.Darker(0.05f));
        m.Triangle(l0, l1, pl, -Vector3.UnitX, gable);
        m.Triangle(r0, r1, pr, Vector3.UnitX, gable);
    }

    /// <summary>A many-sided column, optionally tapering, standing on <paramref name="bottomCenter"/>.</summary>
    public static void Cylinder(this MeshBuilder m, Vector3 bottomCenter, float radius, float height, int sides, Rgba color,
        float topRadius = -1f, Rgba? cap = null, float turn = 0f)
    {
        // A negative topRadius means a straight column; exactly 0 makes a cone.
        if (topRadius < 0f) topRadius = radius;
        // Both rings live on the stack, so sides must be a small, non-negative number. Below 3 the
        // end caps vanish, because Face ignores them.
        Span<Vector3> bottom = stackalloc Vector3[sides];
        Span<Vector3> top = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = turn + i * MathF.Tau / sides;
            // Corner 0 points along +z when turn is 0; four sides then give +z, +x, −z and −x.
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            bottom[i] = bottomCenter + dir * radius;
            top[i] = bottomCenter + dir * topRadius + new Vector3(0, height, 0);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Vector3 mid = (bottom[i] + bottom[j]) / 2f - bottomCenter;
            // At radius 0 the top corners coincide, so a triangle to top[0] replaces the quad, and
            // the cap below is left out.
            if (topRadius > 0f) m.Quad(bottom[i], bottom[j], top[j], top[i], mid with { Y = 0 }, color);
            else m.Triangle(bottom[i], bottom[j], top[0], mid with { Y = 0 }, color);
        }
        if (topRadius > 0f) m.Face(top, Vector3.UnitY, cap ?? color.Lighter(0.08f));
        m.Face(bottom, -Vector3.UnitY, color.Darker(0.3f));
    }

    /// <summary>A lying cylinder along x (pipes, logs, tyres seen from the side).</summary>
    public static void LyingCylinder(this MeshBuilder m, Vector3 center, float radius, float length, int sides, Rgba color)
    {
        // The matrices apply left to right: centre the column on the origin, lay it over, then
        // move it into place. For length 4, y from −2 to 2 becomes x from 2 to −2. Disposing the
        // push restores the old placement.
        using (m.Push(Matrix4x4.CreateTranslation(0, -length / 2f, 0) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center)))
            m.Cylinder(Vector3.Zero, radius, length, sides, color);
    }

    /// <summary>A lumpy boulder: a column of jittered rings narrowing to a crown.</summary>
    public static void Rock(this MeshBuilder m, Vector3 bottomCenter, float radius, float height, Rgba color)
    {
        const int sides = 6;
        Span<Vector3> ring0 = stackalloc Vector3[sides];
        Span<Vector3> ring1 = stackalloc Vector3[sides];
        // The draws follow a fixed order: turn, three per corner, two for the crown. Reordering
        // them changes the rocks a given seed produces.
        float turn = m.Range(0f, MathF.Tau);
        for (int i = 0; i < sides; i++)
        {
            float a = turn + i * MathF.Tau / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // The lower ring sits 0.1 below bottomCenter, so the open base is sunk into level
            // ground.
            ring0[i] = bottomCenter + dir * radius * m.Range(0.8f, 1.15f) + new Vector3(0, -0.1f, 0);
            ring1[i] = bottomCenter + dir * radius * m.Range(0.55f, 0.8f) + new Vector3(0, height * m.Range(0.55f, 0.75f), 0);
        }
        Vector3 crown = bottomCenter + new Vector3(m.Range(-0.2f, 0.2f) * radius, height, m.Range(-0.2f, 0.2f) * radius);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Vector3 outward = (ring0[i] + ring0[j]) / 2f - bottomCenter;
            m.Quad(ring0[i], ring0[j], ring1[j], ring1[i], outward with { Y = 0.3f * outward.Length() }, color);
            m.Triangle(ring1[i], ring1[j], crown, outward with { Y = outward.Length() }, color.Lighter(0.05f));
        }
    }

    /// <summary>
    /// A height field of faceted triangles over a square, each cell split along alternating diagonals; the
    /// colour of each triangle comes from its centre.
    /// </summary>
    public static void Terrain(this MeshBuilder m, float minX, float minZ, float size, int cells, Func<float, float, float> height,
        Func<Vector3, Rgba> color, Func<float, float, bool>? skipCell = null)
    {
        float step = size / cells;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                float x0 = minX + i * step, z0 = minZ + j * step, x1 = x0 + step, z1 = z0 + step;
                if (skipCell != null && skipCell((x0 + x1) / 2f, (z0 + z1) / 2f)) continue;
                // Neighbouring cells ask for the height of a shared corner separately, so the
                // function must give the same answer each time or the surface tears.
                Vector3 a = new(x0, height(x0, z0), z0), b = new(x1, height(x1, z0), z0);
                Vector3 c = new(x1, height(x1, z1), z1), d = new(x0, height(x0, z1), z1);
                // Even cells split along a–c and odd ones along b–d, like a chessboard, so the
                // facets show no common grain. The colour function sees each centre before the
                // builder's placement is applied.
                if (((i + j) & 1) == 0)
                {
                    m.Triangle(a, b, c, Vector3.UnitY, color((a + b + c) / 3f));
                    m.Triangle(a, c, d, Vector3.UnitY, color((a + c + d) / 3f));
                }
                else
                {
                    m.Triangle(a, b, d, Vector3.UnitY, color((a + b + d) / 3f));
                    m.Triangle(b, c, d, Vector3.UnitY, color((b + c + d) / 3f));
                }
            }
        }
    }
}
