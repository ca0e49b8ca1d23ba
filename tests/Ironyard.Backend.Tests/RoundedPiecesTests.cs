using System.Numerics;
using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Tests;

/// <summary>
/// A rounded panel is drawn as pieces; they must cover its outline exactly once. Checked without a window:
/// the pieces' triangles (as the rasteriser splits each quad) must add up to the outline's area, none may be
/// turned over, and every edge inside must be met by a neighbour with the very same end points in the
/// opposite direction, which leaves exactly the outline's edges. A corner lying on another piece's edge
/// (where rotated panels lost pixels) or a gap between two arcs fails the last check.
/// </summary>
public class RoundedPiecesTests
{
    public static TheoryData<float, float, float, int> Shapes() => new()
    {
        { 300, 200, 40, 4 },     // a panel
        { 124, 124, 18, 3 },     // a board tile
        { 600, 150, 75, 6 },     // a pill: the side pieces have no height
        { 200, 200, 100, 8 },    // a circle: the middle pieces shrink to a point
        { 40, 300, 30, 5 },      // taller than wide, radius clamped to half the width
        { 500, 100, 0.5f, 2 },   // barely rounded
        { 81, 47, 13, 16 },      // odd sizes, the most segments
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pieces_cover_the_outline_once_with_no_corner_on_another_pieces_edge(float width, float height, float radius, int segments)
    {
        var rect = new Rect(37.25f, 911.5f, width, height);
        float r = UiGeometry.CornerRadius(rect, radius);
        Span<Vector2> outline = stackalloc Vector2[4 * (segments + 1)];
        int n = UiGeometry.RoundedOutline(rect, radius, segments, outline);
        var pieces = new Vector2[UiGeometry.RoundedPiecesLength(segments)];
        int m = UiGeometry.RoundedPieces(outline[..n], segments, rect, r, pieces);
        Assert.Equal(pieces.Length, m);

        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        for (int q = 0; q < m; q += 4)
        {
            triangles.Add((pieces[q], pieces[q + 1], pieces[q + 2]));
            triangles.Add((pieces[q], pieces[q + 2], pieces[q + 3]));
        }

        double covered = 0;
        foreach (var (a, b, c) in triangles)
        {
            double area = Cross(a, b, c) / 2;
            Assert.True(area >= -1e-6 * width * height, $"a triangle is turned over: {a} {b} {c}");
            covered += area;
        }
        Assert.Equal(PolygonArea(outline[..n]), covered, 1e-6 * width * height);

        // Directed edges, each cancelled by its reverse: what is left must be the outline, once each way round.
        var edges = new Dictionary<(Vector2, Vector2), int>();
        void Add(Vector2 from, Vector2 to)
        {
            if (from == to) return;
            if (edges.TryGetValue((to, from), out int back))
            {
                if (back == 1) edges.Remove((to, from));
                else edges[(to, from)] = back - 1;
                return;
            }
            edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
        }
        foreach (var (a, b, c) in triangles)
        {
            Add(a, b);
            Add(b, c);
            Add(c, a);
        }
        var expected = new Dictionary<(Vector2, Vector2), int>();
        for (int i = 0; i < n; i++)
        {
            Vector2 from = outline[i], to = outline[(i + 1) % n];
            if (from != to) expected[(from, to)] = expected.GetValueOrDefault((from, to)) + 1;
        }
        Assert.Equal(expected.OrderBy(e => e.Key.ToString()), edges.OrderBy(e => e.Key.ToString()));
    }

    [Fact]
    public void A_rectangle_without_rounding_is_one_quad()
    {
        var rect = new Rect(10, 20, 30, 40);
        Span<Vector2> outline = stackalloc Vector2[4 * 3];
        int n = UiGeometry.RoundedOutline(rect, 0f, 2, outline);
        var pieces = new Vector2[UiGeometry.RoundedPiecesLength(2)];
        int m = UiGeometry.RoundedPieces(outline[..n], 2, rect, 0f, pieces);
        Assert.Equal(4, m);
        Assert.Equal(outline[..4].ToArray(), pieces[..4]);
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    private static double PolygonArea(ReadOnlySpan<Vector2> p)
    {
        double sum = 0;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return sum / 2;
    }
}
