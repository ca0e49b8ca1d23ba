/*
 * Checks mipmap building against a slow, direct calculation. Each case fills a picture with a
 * known byte pattern, builds the chain in place, then walks the levels in memory, working out
 * every pixel from the level above.
 */
using Ironyard.Backend.Raylib.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Tests;

/// <summary>
/// Pictures get their mipmaps from <see cref="MipChain"/> rather than the driver. The chain must have the
/// levels OpenGL expects (each side halved and rounded down, to 1 x 1; a missing level leaves the texture
/// unusable) and each level must be the rounded 2 x 2 average of the one above, edge pixels repeated.
/// </summary>
public unsafe class MipChainTests
{
    /// <summary>
    /// The last argument lists width and height pairs, full size first: 5 x 3 gives 2 x 1, then 1 x
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(4, 4, PixelFormat.UncompressedR8G8B8A8, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(5, 3, PixelFormat.UncompressedR8G8B8A8, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 6, PixelFormat.UncompressedGrayAlpha, new[] { 1, 6, 1, 3, 1, 1 })]
    [InlineData(256, 1, PixelFormat.UncompressedGrayAlpha, new[] { 256, 1, 128, 1, 64, 1, 32, 1, 16, 1, 8, 1, 4, 1, 2, 1, 1, 1 })]
    public void Each_level_halves_the_one_above_down_to_one_pixel_and_averages_it(int width, int height, PixelFormat format, int[] sizes)
    {
        int channels = format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 2;
        var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = format };
        int size = width * height * channels;
        image.Data = RaylibApi.MemAlloc((uint)size);
        var first = new byte[size];
        // Neighbouring bytes differ, so a wrong pixel or channel is likely to change the average.
        for (int i = 0; i < size; i++) first[i] = (byte)(i * 37 % 251);
        first.CopyTo(new Span<byte>(image.Data, size));
        try
        {
            MipChain.Build(ref image);
            Assert.Equal(sizes.Length / 2, image.Mipmaps);
            // Read only after Build, which takes the image by reference and may change its
            // pointer.
            byte* level = (byte*)image.Data;
            byte[] above = first;
            int aw = width, ah = height;
            for (int l = 0; l < image.Mipmaps; l++)
            {
                int w = sizes[2 * l], h = sizes[2 * l + 1];
                var pixels = new Span<byte>(level, w * h * channels).ToArray();
                if (l == 0) Assert.Equal(first, pixels);
                else
                {
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                            for (int c = 0; c < channels; c++)
                            {
                                // In the 1 x 6 case both columns clamp to 0, so the single column
                                // counts twice. At width 5 the next level stops at x = 1, which
                                // reads columns 2 and 3, so column 4 is left out.
                                int x0 = Math.Min(2 * x, aw - 1), x1 = Math.Min(2 * x + 1, aw - 1);
                                int y0 = Math.Min(2 * y, ah - 1), y1 = Math.Min(2 * y + 1, ah - 1);
                                int sum = above[(y0 * aw + x0) * channels + c] + above[(y0 * aw + x1) * channels + c]
                                    + above[(y1 * aw + x0) * channels + c] + above[(y1 * aw + x1) * channels + c];
                                // Adding 2 rounds halves up: a sum of 6 gives 2, a sum of 5 gives
                                // 1.
                                Assert.Equal((sum + 2) / 4, pixels[(y * w + x) * channels + c]);
                            }
                }
                above = pixels;
                aw = w;
                ah = h;
                // Levels lie one after another with no padding between them.
                level += w * h * channels;
            }
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
