namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Grows glyph coverage by a radius: each pixel's distance to the nearest covered pixel (an exact
/// Euclidean distance transform) becomes coverage that falls off over one pixel at the radius, so the
/// grown shape's edge is anti-aliased like the glyph's own and corners stay round.
/// </summary>
internal static class OutlineBake
{
    private const float Far = 1e20f;

    /// <summary>
    /// Writes the coverage of <paramref name="source"/> (<paramref name="width"/> x <paramref name="height"/>)
    /// grown by <paramref name="radius"/> pixels into <paramref name="into"/>, which holds the source with
    /// <paramref name="border"/> pixels more on every side (row stride <paramref name="intoStride"/>).
    /// </summary>
    public static void Grow(ReadOnlySpan<byte> source, int sourceStride, int width, int height, float radius, int border,
        Span<byte> into, int intoStride, Scratch? scratch = null)
    {
        scratch ??= new Scratch();
        int w = width + 2 * border, h = height + 2 * border;
        float[] field = scratch.Field(w * h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int sx = x - border, sy = y - border;
                bool inside = sx >= 0 && sy >= 0 && sx < width && sy < height && source[sy * sourceStride + sx] >= 128;
                field[y * w + x] = inside ? 0f : Far;
            }
        SquaredDistances(field, w, h, scratch);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int sx = x - border, sy = y - border;
                int own = sx >= 0 && sy >= 0 && sx < width && sy < height ? source[sy * sourceStride + sx] : 0;
                // A pixel centre d away from the nearest covered centre: the covered pixel reaches half a
                // pixel towards it, the outline a radius further, and this pixel spans half a pixel either side.
                float grown = Math.Clamp(radius + 1f - MathF.Sqrt(field[y * w + x]), 0f, 1f);
                into[y * intoStride + x] = (byte)Math.Max(own, (int)(grown * 255f + 0.5f));
            }
    }

    /// <summary>Squared distance of every cell to the nearest zero cell, columns then rows.</summary>
    private static void SquaredDistances(float[] field, int w, int h, Scratch scratch)
    {
        var (line, result, hull, bounds) = scratch.Lines(Math.Max(w, h));
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = field[y * w + x];
            Lower(line, h, result, hull, bounds);
            for (int y = 0; y < h; y++) field[y * w + x] = result[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(field, y * w, line, 0, w);
            Lower(line, w, result, hull, bounds);
            Array.Copy(result, 0, field, y * w, w);
        }
    }

    /// <summary>
    /// Working arrays kept from glyph to glyph (a bake grows a few hundred), so a bake leaves the heap as it
    /// found it instead of a few megabytes of garbage; one per thread at a time.
    /// </summary>
    internal sealed class Scratch
    {
        private float[] field = [], line = [], result = [], bounds = [];
        private int[] hull = [];

        public float[] Field(int cells) => field.Length >= cells ? field : field = new float[cells];

        public (float[] Line, float[] Result, int[] Hull, float[] Bounds) Lines(int n)
        {
            if (line.Length < n)
            {
                line = new float[n];
                result = new float[n];
                hull = new int[n];
                bounds = new float[n + 1];
            }
            return (line, result, hull, bounds);
        }
    }

    /// <summary>Where the parabolas rooted at cells q and p cross.</summary>
    private static float Meet(float[] f, int q, int p) => ((f[q] + (float)q * q) - (f[p] + (float)p * p)) / (2f * q - 2f * p);

    /// <summary>One line of the transform: the lower envelope of parabolas rooted at each cell's value.</summary>
    private static void Lower(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
