using SkiaSharp;

namespace Ironyard.Content.Imaging;

/// <summary>A picture as the game loads it: width, height and rows of straight-alpha RGBA bytes, top row first.</summary>
public sealed record RgbaPicture(int Width, int Height, byte[] Rgba)
{
    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
}

/// <summary>PNG files of the content tools, written and read through SkiaSharp.</summary>
public static class PngFile
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("SkiaSharp could not encode the picture as PNG");
        return data.ToArray();
    }

    /// <summary>The pixels of <paramref name="bitmap"/> with straight alpha, as a PNG of it stores them.</summary>
    public static RgbaPicture Pixels(SKBitmap bitmap)
    {
        using var straight = new SKBitmap(StraightRgba(bitmap.Width, bitmap.Height));
        using var target = straight.PeekPixels();
        using var source = bitmap.PeekPixels();
        if (!source.ReadPixels(target))
            throw new InvalidOperationException("SkiaSharp could not read the picture's pixels");
        return new RgbaPicture(bitmap.Width, bitmap.Height, straight.Bytes);
    }

    public static RgbaPicture Decode(byte[] png)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(png)) ?? throw new InvalidDataException("not a picture SkiaSharp can read");
        using var decoded = SKBitmap.Decode(codec, StraightRgba(codec.Info.Width, codec.Info.Height))
            ?? throw new InvalidDataException("the picture does not decode");
        return new RgbaPicture(decoded.Width, decoded.Height, decoded.Bytes);
    }

    private static SKImageInfo StraightRgba(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
}
