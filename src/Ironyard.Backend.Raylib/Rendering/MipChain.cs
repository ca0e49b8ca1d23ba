using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Builds the whole mipmap chain of a premultiplied picture on the CPU with a 2 x 2 box filter. The
/// software OpenGL driver makes mipmaps far slower than this (a 2048-pixel atlas took about 150 ms).
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Replaces the image's pixels with all its levels, level 0 first, as raylib uploads them.</summary>
    public static void Build(ref Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"No mipmaps for {image.Format}."),
        };
        int total = Bytes(image.Width, image.Height, channels, out int levels);
        byte* chain = (byte*)RaylibApi.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, chain, total, image.Width * image.Height * channels);
        FillLevels(chain, image.Width, image.Height, channels, levels);
        RaylibApi.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
    }

    /// <summary>Bytes of a whole chain whose level 0 is <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static int Bytes(int width, int height, int channels, out int levels)
    {
        levels = 1;
        int total = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * channels;
        }
        return total;
    }

    /// <summary>Writes levels 1 on after level 0, which <paramref name="chain"/> starts with (it holds <see cref="Bytes"/>).</summary>
    public static void FillLevels(byte* chain, int width, int height, int channels, int levels)
    {
        byte* source = chain;
        int sw = width, sh = height;
        byte* target = chain + width * height * channels;
        for (int level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            Halve(source, sw, sh, target, tw, th, channels);
            source = target;
            target += tw * th * channels;
            sw = tw;
            sh = th;
        }
    }

    private static void Halve(byte* src, int sw, int sh, byte* dst, int tw, int th, int channels)
    {
        for (int y = 0; y < th; y++)
        {
            int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
            byte* row0 = src + y0 * sw * channels, row1 = src + y1 * sw * channels;
            byte* o = dst + y * tw * channels;
            for (int x = 0; x < tw; x++)
            {
                int x0 = Math.Min(x * 2, sw - 1) * channels, x1 = Math.Min(x * 2 + 1, sw - 1) * channels;
                for (int c = 0; c < channels; c++)
                    *o++ = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
