/*
 * Checks coverage masks against areas that can be worked out by hand. The tests fill polygons or
 * stroke lines into a Mask, then compare single cells and the sum from Total with the geometry. A
 * cell holds the covered share of its pixel, from 0 to 1, so the sum over a mask is the shape's
 * area in pixels. The later tests apply blurring, shifting and the set operations to such masks
 * and check what happens to that sum.
 */
using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Tests.Guns;

public class RasterizerTests
{
    private static float Total(Mask mask)
    {
        float sum = 0;
        for (int y = 0; y < mask.Height; y++)
        {
            for (int x = 0; x < mask.Width; x++)
                sum += mask[x, y];
        }
        return sum;
    }

    [Fact]
    public void Rectangle_edges_get_their_exact_partial_coverage()
    {
        // The arguments are left, top, right and bottom. Column 10 is covered from 10.5 to 11, a
        // half, and column 20 from 20 to 20.25, a quarter; the area is 9.75 * 20 = 195.
        var mask = PolygonRasterizer.Fill(40, 40, Shapes.Rectangle(10.5f, 10f, 20.25f, 30f));

        Assert.Equal(0.5f, mask[10, 15], 4);
        Assert.Equal(1f, mask[15, 15], 4);
        Assert.Equal(0.25f, mask[20, 15], 4);
        Assert.Equal(0f, mask[21, 15], 4);
        Assert.Equal(0f, mask[15, 30], 4);
        Assert.Equal(9.75f * 20f, Total(mask), 2);
    }

    [Theory]
    [InlineData(3.3f, 4.1f, 30.7f, 9.9f, 12.2f, 28.6f)]
    [InlineData(0.2f, 0.2f, 39.8f, 0.9f, 20f, 39.5f)]
    [InlineData(25f, 5f, 5.5f, 35f, 38f, 36f)]
    public void Triangle_coverage_adds_up_to_its_area(float ax, float ay, float bx, float by, float cx, float cy)
    {
        var triangle = new[] { new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy) };

        var mask = PolygonRasterizer.Fill(40, 40, triangle);

        // The third triangle winds the other way from the first two, so its signed area is
        // negative while its coverage stays positive; hence the absolute value.
        Assert.Equal(MathF.Abs(Shapes.SignedArea(triangle)), Total(mask), 1);
    }

    [Fact]
    public void Shapes_reaching_past_the_canvas_are_clipped_not_smeared()
    {
        // Of this rectangle, 5.5 columns by 20 rows lie on the canvas, so the sum must be 110,
        // with nothing from outside piled onto the border cells.
        var mask = PolygonRasterizer.Fill(20, 20, Shapes.Rectangle(-10f, -10f, 5.5f, 30f));

        Assert.Equal(1f, mask[0, 0], 4);
        Assert.Equal(0.5f, mask[5, 10], 4);
        Assert.Equal(0f, mask[6, 10], 4);
        Assert.Equal(5.5f * 20f, Total(mask), 2);
    }

    [Fact]
    public void A_reversed_inner_contour_cuts_a_hole()
    {
        var outer = Shapes.Rectangle(2f, 2f, 30f, 30f);
        // Reversing the points flips the winding, which makes the inner square take coverage away:
        // 784 - 100 = 684.
        var inner = Shapes.Rectangle(10f, 10f, 20f, 20f).Reverse().ToArray();

        var mask = PolygonRasterizer.Fill(32, 32, [outer, inner]);

        Assert.Equal(0f, mask[15, 15], 4);
        Assert.Equal(1f, mask[5, 15], 4);
        Assert.Equal(28f * 28f - 100f, Total(mask), 1);
    }

    [Fact]
    public void Strokes_cover_their_width_along_their_length_with_round_caps()
    {
        var mask = StrokeRasterizer.Stroke(60, 20, [new Vector2(10f, 10f), new Vector2(50f, 10f)], 4f, closed: false);

        // The line has radius 2 about y = 10, so it fills rows 8 to 11. Pixel (9, 10) has its
        // farthest corner about 1.41 from the end point, inside the cap; the nearest corner of
        // pixel (8, 7) is about 2.24 away, outside it. The two caps together make one full circle
        // of area 4π.
        Assert.Equal(1f, mask[30, 9], 4);
        Assert.Equal(0f, mask[30, 13], 4);
        Assert.Equal(1f, mask[9, 10], 4);     // inside the round cap
        Assert.Equal(0f, mask[8, 7], 4);      // outside the cap's corner
        Assert.Equal(40f * 4f + MathF.PI * 4f, Total(mask), 0);
    }

    [Fact]
    public void Blurring_and_shifting_keep_the_amount_of_coverage()
    {
        // The circle keeps 22 pixels clear on all sides, which leaves room for the blur and the
        // shift; coverage pushed off the canvas would be missing from the total.
        var mask = PolygonRasterizer.Fill(64, 64, Shapes.Circle(new Vector2(32f, 32f), 10f));

        float total = Total(mask);

        Assert.Equal(total, Total(mask.Blurred(6f)), 0);
        Assert.Equal(total, Total(mask.Shifted(3.5f, -2.25f)), 0);
        Assert.Equal(mask[30, 30], mask.Shifted(3f, 2f)[33, 32], 4);
    }

    [Fact]
    public void Union_intersection_and_difference_combine_coverage()
    {
        // The two rectangles overlap in columns 8 to 11, 40 pixels. That gives 200 for the union,
        // 40 for the intersection and 120 - 40 = 80 for the difference.
        var a = PolygonRasterizer.Fill(20, 10, Shapes.Rectangle(0f, 0f, 12f, 10f));
        var b = PolygonRasterizer.Fill(20, 10, Shapes.Rectangle(8f, 0f, 20f, 10f));

        Assert.Equal(200f, Total(a.Union(b)), 2);
        Assert.Equal(40f, Total(a.Intersect(b)), 2);
        Assert.Equal(80f, Total(a.Subtract(b)), 2);
        Assert.Equal(0f, a.Subtract(b)[9, 5], 4);
    }
}
