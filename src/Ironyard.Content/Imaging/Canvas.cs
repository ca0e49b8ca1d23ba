namespace Ironyard.Content.Imaging;

/// <summary>
/// An RGBA picture kept premultiplied in floating point; shapes arrive as masks and are painted over
/// what is already there ("source over").
/// </summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A mask of the canvas's size, for building shapes to paint here.</summary>
    public Mask NewMask() => new(Width, Height);

    public void Fill(Mask mask, Rgba colour, float opacity = 1f) => Fill(mask, new SolidPaint(colour), opacity);

    public void Fill(Mask mask, IPaint paint, float opacity = 1f)
    {
        if (mask.Width != Width || mask.Height != Height)
            throw new ArgumentException("mask and canvas differ in size", nameof(mask));
        var area = mask.Extent;
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                float coverage = mask[x, y] * opacity;
                if (coverage <= 0f)
                    continue;
                var colour = paint.ColourAt(x + 0.5f, y + 0.5f);
                float alpha = colour.A * coverage;
                int i = (y * Width + x) * 4;
                float keep = 1f - alpha;
                _pixels[i] = colour.R * alpha + _pixels[i] * keep;
                _pixels[i + 1] = colour.G * alpha + _pixels[i + 1] * keep;
                _pixels[i + 2] = colour.B * alpha + _pixels[i + 2] * keep;
                _pixels[i + 3] = alpha + _pixels[i + 3] * keep;
            }
        }
    }

    /// <summary>A soft shadow of <paramref name="shape"/>, moved by the offset, painted under later work.</summary>
    public void DropShadow(Mask shape, float offsetX, float offsetY, float blurRadius, Rgba colour) =>
        Fill(shape.Blurred(blurRadius).Shifted(offsetX, offsetY), colour);

    /// <summary>The pixel with straight alpha.</summary>
    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            float a = _pixels[i + 3];
            return a <= 0f ? Rgba.Transparent : new Rgba(_pixels[i] / a, _pixels[i + 1] / a, _pixels[i + 2] / a, a);
        }
    }

    /// <summary>Rows of straight-alpha RGBA bytes, top row first.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            float a = Math.Clamp(_pixels[i + 3], 0f, 1f);
            byte alpha = ToByte(a);
            if (alpha == 0)
                continue;
            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = alpha;
        }
        return bytes;
    }

    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, ToRgba8());

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
