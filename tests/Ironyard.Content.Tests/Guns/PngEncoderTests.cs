/*
 * Checks the CRC-32 routine against known values and the PNG encoder by reading its output back
 * with PngReader. One round trip starts from raw bytes and must return them exactly; another
 * starts from a Canvas filled through a mask and must keep colour and alpha apart.
 */
using System.Text;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Tests.Guns;

public class PngEncoderTests
{
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]   // the standard CRC-32 check value
    [InlineData("IEND", 0xAE426082u)]        // the CRC every PNG ends with
    [InlineData("", 0u)]
    public void Crc32_matches_known_answers(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Crc32_can_continue_over_split_data()
    {
        var bytes = Encoding.ASCII.GetBytes("123456789");
        // Append takes a finished CRC as its starting point: the value for "1234" continued over
        // "56789" must equal that of the whole text.
        Assert.Equal(Crc32.Compute(bytes), Crc32.Append(Crc32.Compute(bytes.AsSpan(0, 4)), bytes.AsSpan(4)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 33)]
    public void Encoded_pixels_decode_to_the_same_pixels(int width, int height)
    {
        // Gradients, flat runs, noise and partial alpha push the encoder into different row filters.
        var pixels = new byte[width * height * 4];
        // The seed comes from the size, so each case uses the same noise on every run.
        var random = new Random(width * 1000 + height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool noisy = y % 3 == 2;
                // Red runs from 0 at the left to 255 at the right, except in noisy rows. Math.Max
                // keeps a picture one pixel wide from dividing by zero.
                pixels[i] = noisy ? (byte)random.Next(256) : (byte)(x * 255 / Math.Max(1, width - 1));
                pixels[i + 1] = noisy ? (byte)random.Next(256) : (byte)(y * 7);
                pixels[i + 2] = (byte)(y % 2 == 0 ? 200 : x ^ y);
                // Some pixels get zero alpha but keep their colour, so the encoder must not clear
                // the colour of transparent pixels.
                pixels[i + 3] = (byte)((x + y) % 4 == 0 ? 0 : (x * 37 + y * 11) % 256);
            }
        }

        var decoded = PngReader.Read(PngEncoder.Encode(width, height, pixels));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(pixels, decoded.Rgba);
    }

    [Fact]
    public void Canvas_pixels_survive_encoding_with_straight_alpha()
    {
        var canvas = new Canvas(4, 2);
        var left = new Mask(4, 2) { [0, 0] = 1f, [1, 0] = 0.5f };
        canvas.Fill(left, Rgba.FromHex("#FF8000"));

        var decoded = PngReader.Read(canvas.EncodePng());

        Assert.Equal(new byte[] { 255, 128, 0, 255 }, decoded.Rgba[0..4]);
        // Half coverage lowers only the alpha: 0.5 × 255 is 127.5, stored as 128. Premultiplied
        // colour would read 128, 64, 0 instead.
        Assert.Equal(new byte[] { 255, 128, 0, 128 }, decoded.Rgba[4..8]);
        // Pixels the mask leaves at zero must stay zero in all four channels.
        Assert.All(decoded.Rgba[8..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Pixel_data_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
}
