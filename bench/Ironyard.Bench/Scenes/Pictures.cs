/*
 * Computes RGBA pixels, four bytes each in row order, and wraps them in textures, so no image
 * files are needed. Badge shades a disc from its distance to the centre; Frame picks a tone from
 * the distance to the nearest edge and adds nine-slice borders.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Bench.Scenes;

/// <summary>Pictures made in memory: a soft-edged badge with a stripe, in a few colours, and a nine-slice frame.</summary>
public static class Pictures
{
    public static Texture Badge(string name, byte r, byte g, byte b, int size = 128)
    {
        var pixels = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped to -1..1 across the picture, so the pattern scales with
                // size.
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity falls from 1 to 0 over the last two pixels before radius 0.92, whatever
                // the size. At 128 the fall starts at 0.92 - 4/128, about 0.889.
                float alpha = Math.Clamp((0.92f - d) * size / 4f, 0f, 1f);
                bool stripe = MathF.Abs(dy + dx * 0.35f) < 0.16f;
                bool top = dy < -0.55f + 0.2f * dx * dx;
                float shade = stripe ? 1.0f : top ? 0.55f : 0.8f - 0.25f * dy;
                int i = (y * size + x) * 4;
                // The stripe adds 60, so the clamp is needed: a red of 230 would reach 290 and not
                // fit a byte.
                pixels[i] = (byte)Math.Clamp(r * shade + (stripe ? 60 : 0), 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(g * shade + (stripe ? 60 : 0), 0, 255);
                pixels[i + 2] = (byte)Math.Clamp(b * shade + (stripe ? 60 : 0), 0, 255);
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        return new Texture(name, "", size, size) { Pixels = pixels };
    }

    /// <summary>A 48 x 48 frame with a 16-pixel border, a light rim and a dark inside.</summary>
    public static Texture Frame(string name)
    {
        const int size = 48;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance in pixels to the nearest side, 0 at the rim. At (5, 20) it is 5, which
                // gives the middle tone.
                int edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                byte v = edge < 4 ? (byte)230 : edge < 8 ? (byte)150 : (byte)60;
                int i = (y * size + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = (byte)(v * 0.9f);
                pixels[i + 2] = (byte)(v * 0.6f);
                pixels[i + 3] = 255;
            }
        // The 16-pixel border contains both 4-pixel rims, so stretching the centre leaves them at
        // their drawn width.
        return new Texture(name, "", size, size) { Pixels = pixels, Border = new Border(16, 16, 16, 16) };
    }
}
