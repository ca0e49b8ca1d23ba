using Ironyard.Content.Imaging;
using SkiaSharp;

namespace Ironyard.Content.Tests.Guns;

public class PngFileTests
{
    // Drawing keeps colours premultiplied; the files and the game's loader want straight alpha, so a
    // half-covered orange pixel must come back orange, not dimmed towards black.
    [Theory]
    [InlineData(255)]
    [InlineData(128)]
    [InlineData(17)]
    public void Partly_transparent_pixels_keep_their_colour_through_the_file(byte alpha)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = new SKColor(255, 128, 0, alpha) };
            canvas.DrawRect(0, 0, 1, 1, paint);
        }

        var decoded = PngFile.Decode(PngFile.Encode(bitmap));

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(alpha, decoded.Rgba[3]);
        // Premultiplied storage rounds a faint pixel's colour; the lower the alpha, the coarser.
        int slack = 255 / alpha + 1;
        Assert.InRange(decoded.Rgba[0], 255 - slack, 255);
        Assert.InRange(decoded.Rgba[1], 128 - slack, 128 + slack);
        Assert.InRange(decoded.Rgba[2], 0, slack);
        Assert.All(decoded.Rgba[4..], b => Assert.Equal(0, b));
        Assert.Equal(PngFile.Pixels(bitmap).Rgba, decoded.Rgba);
    }

    [Fact]
    public void Bytes_that_are_no_picture_are_refused() =>
        Assert.Throws<InvalidDataException>(() => PngFile.Decode("not a picture at all"u8.ToArray()));
}
