/*
 * Builds textures from per-pixel formulas and keeps them in the ResourceStore by path. Each public
 * method passes Get a path and a builder, which runs only if the store has nothing under that
 * path. Ring and Disc build through Make, turning Distance from the centre into alpha with
 * Coverage, while VerticalGradient fills its own bytes.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.UI;

/// <summary>
/// Simple anti-aliased shapes made in memory once per run (rings, discs, gradients) for the
/// interface's decoration; registered under "Shapes/..." so they load like any picture.
/// </summary>
public static class ShapeTextures
{
    public static Texture Ring(ResourceStore assets, int size = 256, float thickness = 0.12f) =>
        Get(assets, $"Shapes/Ring{size}_{thickness:F2}", () => Make(size, size, (x, y) =>
        {
            float r = Distance(x, y, size);
            float outer = 0.5f, inner = 0.5f - thickness;
            // Each factor fades across one pixel at its own edge, reaching one half exactly on it;
            // the product is opaque only where both are.
            return Coverage(outer - r, size) * Coverage(r - inner, size);
        }));

    public static Texture Disc(ResourceStore assets, int size = 128) =>
        Get(assets, $"Shapes/Disc{size}", () => Make(size, size, (x, y) => Coverage(0.5f - Distance(x, y, size), size)));

    /// <summary>A vertical gradient from top to bottom colour, one pixel wide.</summary>
    public static Texture VerticalGradient(ResourceStore assets, string name, Color top, Color bottom, int height = 256) =>
        Get(assets, "Shapes/Gradient" + name, () =>
        {
            var px = new byte[height * 4];
            for (int y = 0; y < height; y++)
            {
                // Dividing by height - 1 makes the last row exactly the bottom colour, and needs a
                // height of at least 2.
                var c = Color.Lerp(top, bottom, y / (float)(height - 1)).ToRgba32();
                px[y * 4] = c.R; px[y * 4 + 1] = c.G; px[y * 4 + 2] = c.B; px[y * 4 + 3] = c.A;
            }
            return (1, height, px);
        });

    private static Texture Get(ResourceStore assets, string path, Func<(int W, int H, byte[] Px)> make)
    {
        var existing = assets.Texture(path);
        if (existing != null) return existing;
        var (w, h, px) = make();
        var t = new Texture(path, "", w, h) { Pixels = px };
        assets.AddTexture(t);
        return t;
    }

    private static (int, int, byte[]) Make(int w, int h, Func<int, int, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)(alpha(x, y) * 255f + 0.5f), 0, 255);
            }
        return (w, h, px);
    }

    private static float Distance(int x, int y, int size)
    {
        // Measured at the pixel's centre, hence the added half, in fractions of the side.
        float fx = (x + 0.5f) / size - 0.5f, fy = (y + 0.5f) / size - 0.5f;
        return MathF.Sqrt(fx * fx + fy * fy);
    }

    // One pixel of soft edge.
    private static float Coverage(float signedDistance, int size) => Mathf.Clamp01(signedDistance * size + 0.5f);
}
