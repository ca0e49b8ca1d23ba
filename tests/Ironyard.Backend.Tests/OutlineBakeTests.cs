using Ironyard.Backend.Raylib.Rendering;

namespace Ironyard.Backend.Tests;

/// <summary>
/// Outlined text draws one quad a glyph from an atlas of grown glyphs. The growth must be round (a disc,
/// not a box), reach the radius with a one-pixel soft edge, keep the glyph's own coverage, and in the real
/// font's atlas (baked at half its resolution) every glyph's quad must hold only its own outline, never a
/// neighbour's.
/// </summary>
public class OutlineBakeTests
{
    private static byte[] Grow(byte[] source, int width, int height, float radius, int border)
    {
        int w = width + 2 * border;
        var into = new byte[w * (height + 2 * border)];
        OutlineBake.Grow(source, width, width, height, radius, border, into, w);
        return into;
    }

    [Fact]
    public void A_square_grows_by_the_radius_with_round_corners_and_a_soft_edge()
    {
        var square = Enumerable.Repeat((byte)255, 16).ToArray(); // 4 x 4, all covered
        const int border = 6, w = 4 + 2 * border;
        byte[] grown = Grow(square, 4, 4, 2.5f, border);
        byte At(int x, int y) => grown[(y + border) * w + x + border];

        Assert.Equal(255, At(1, 1));
        Assert.Equal(255, At(-2, 1));  // two pixels left of the edge: inside the radius
        Assert.InRange(At(-3, 1), 120, 135); // the radius ends half-way through this pixel
        Assert.Equal(0, At(-4, 1));
        Assert.Equal(255, At(5, 4));   // one pixel out on each axis from the corner (1.4 away)
        Assert.Equal(0, At(6, 6));     // a box would cover this corner pixel (2.8 away); a disc does not
    }

    [Fact]
    public void Partly_covered_pixels_keep_their_coverage_and_the_distances_are_exact()
    {
        var random = new Random(7);
        const int width = 13, height = 9, border = 5;
        var source = new byte[width * height];
        for (int i = 0; i < source.Length; i++) source[i] = (byte)(random.Next(4) == 0 ? random.Next(256) : 0);
        const float radius = 3.25f;
        byte[] grown = Grow(source, width, height, radius, border);
        int w = width + 2 * border;
        for (int y = 0; y < height + 2 * border; y++)
            for (int x = 0; x < w; x++)
            {
                double nearest = double.MaxValue;
                int own = 0;
                for (int sy = 0; sy < height; sy++)
                    for (int sx = 0; sx < width; sx++)
                    {
                        byte a = source[sy * width + sx];
                        if (sx + border == x && sy + border == y) own = a;
                        if (a >= 128) nearest = Math.Min(nearest, Math.Sqrt(Math.Pow(sx + border - x, 2) + Math.Pow(sy + border - y, 2)));
                    }
                int expected = Math.Max(own, (int)(Math.Clamp(radius + 1 - nearest, 0, 1) * 255 + 0.5));
                Assert.True(Math.Abs(expected - grown[y * w + x]) <= 1, $"pixel {x},{y}: {grown[y * w + x]}, expected {expected}");
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(OutlineAtlases.MaxRadius)]
    public void In_the_real_atlas_each_glyph_quad_holds_its_own_glyph_and_outline_only(int radius)
    {
        var pixels = FontAtlas.Rasterise();
        try
        {
            // Baked into working memory that a wider radius used first, as the atlases reuse it.
            var scratch = new OutlineAtlases.BakeScratch();
            OutlineAtlases.Bake(pixels.Glyphs, pixels.Coverage, pixels.Width, pixels.Height, OutlineAtlases.MaxRadius, scratch);
            var baked = OutlineAtlases.Bake(pixels.Glyphs, pixels.Coverage, pixels.Width, pixels.Height, radius, scratch);
            // The widest quad the renderer draws: the outline and the filter margin around the box.
            float k = OutlineAtlases.Resolution, grown = radius * k;
            int reach = (int)MathF.Ceiling((radius + FontAtlas.Padding) * k);
            var boxes = baked.Boxes.ToArray();
            for (int i = 0; i < pixels.Glyphs.Length; i++)
            {
                Glyph g = pixels.Glyphs[i];
                var (bx, by) = boxes[i];
                int gx = (int)MathF.Round(g.U0 * pixels.Width), gy = (int)MathF.Round(g.V0 * pixels.Height);
                int hw = (int)MathF.Ceiling(g.Width * k), hh = (int)MathF.Ceiling(g.Height * k);
                for (int y = by - reach; y < by + hh + reach; y++)
                    for (int x = bx - reach; x < bx + hw + reach; x++)
                    {
                        int sx = x - bx, sy = y - by;
                        // The fill's coverage over the outline pixel's 2 x 2 block of font-atlas pixels, at most.
                        int fill = 0;
                        for (int dy = 0; dy < 2; dy++)
                            for (int dx = 0; dx < 2; dx++)
                            {
                                int fx = 2 * sx + dx, fy = 2 * sy + dy;
                                if (fx >= 0 && fy >= 0 && fx < g.Width && fy < g.Height)
                                    fill += pixels.Coverage[(gy + fy) * pixels.Width + gx + fx];
                            }
                        byte outline = baked.CoverageAt(x, y);
                        Assert.True(outline >= fill / 4, $"glyph {i}: its fill shows past its outline at {sx},{sy}");
                        // Nothing of another glyph's outline: farther than the radius from the box, empty.
                        int ox = Math.Max(0, Math.Max(-sx, sx - hw + 1)), oy = Math.Max(0, Math.Max(-sy, sy - hh + 1));
                        if (ox * ox + oy * oy > (grown + 1) * (grown + 1))
                            Assert.True(outline == 0, $"glyph {i}: coverage {outline} at {sx},{sy}, beyond its outline");
                    }
            }
        }
        finally
        {
            pixels.Free();
        }
    }
}
