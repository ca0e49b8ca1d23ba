/*
 * Computes a radial alpha falloff pixel by pixel on the CPU, adds mipmaps, uploads the result and
 * returns a texture that the caller must unload.
 */
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>A white disc fading smoothly to nothing at its rim (premultiplied), for blob shadows and plain particles.</summary>
internal static unsafe class SoftDisc
{
    public static Texture2D Create(int size = 64)
    {
        Image image = RaylibApi.GenImageColor(size, size, new Color(0, 0, 0, 0));
        byte* p = (byte*)image.Data;
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                // Without the cap, squaring would turn the negative 1 - r2 outside the rim
                // positive again: at size 64 the corner pixel has r2 of about 1.94 and would get
                // alpha 224 instead of 0.
                float r2 = MathF.Min(dx * dx + dy * dy, 1f);
                float falloff = (1f - r2) * (1f - r2);
                byte a = (byte)MathF.Round(falloff * 255f);
                int i = (y * size + x) * 4;
                p[i] = a; p[i + 1] = a; p[i + 2] = a; p[i + 3] = a;
            }
        // Runs before the upload so the trilinear filter has smaller levels to blend.
        MipChain.Build(ref image);
        Texture2D texture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
        RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
